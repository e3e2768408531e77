using System.Numerics;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.UI;

/// <summary>One row of the power-up list: the picture, its description and, when the list shows names, the power-up's name above it.</summary>
public sealed class BonusInfoHolder : Component
{
    public Text? _text;
    public Image? _icon;
    public Text? _title;

    // The description's place under a name line, kept so it can go back there.
    private Vector2? _textAt;
    private Vector2 _textSize;

    protected override void SetRefs()
    {
        _text = SceneObject.FindDeepChild<Text>("TXT");
        _icon = SceneObject.FindDeepChild<Image>("whiteBlock");
        _title = SceneObject.FindDeepChild<Text>("Title");
    }

    /// <summary>The name over the description; a row without a name line just keeps its text.</summary>
    public void SetTitle(string title)
    {
        if (_title is not null)
        {
            _title.Value = title;
        }
    }

    /// <summary>
    /// Shows or hides the name line; without it the description takes the middle of the row. A row
    /// without a name line keeps its layout.
    /// </summary>
    public void ShowTitle(bool shown)
    {
        if (_title is null || _text is null)
        {
            return;
        }

        var rect = _text.WidgetRect;
        if (_textAt is null)
        {
            _textAt = rect.AnchoredPosition;
            _textSize = rect.SizeDelta;
        }

        _title.SceneObject.SetActive(shown);
        var row = GetComponent<WidgetRect>();
        var alone = new Vector2(_textSize.X, MathF.Max(_textSize.Y, row != null ? row.SizeDelta.Y - 12f : _textSize.Y));
        rect.AnchoredPosition = shown ? _textAt.Value : new Vector2(_textAt.Value.X, 0f);
        rect.SizeDelta = shown ? _textSize : alone;
    }

    public void SetInfo(string info, Picture? icon)
    {
        if (_text is not null)
        {
            _text.Value = info;
        }

        if (_icon is not null)
        {
            _icon.Picture = icon;
        }
    }
}
