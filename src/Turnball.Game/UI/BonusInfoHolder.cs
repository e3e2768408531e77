using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.UI;

/// <summary>One row of the power-up list: the picture, the power-up's name and its description.</summary>
public sealed class BonusInfoHolder : Component
{
    public Text? _text;
    public Image? _icon;
    public Text? _title;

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
