using System.Numerics;
using Turnball.Engine.Mathx;

namespace Turnball.Engine.UI;

/// <summary>A line (or lines, split at '\n') of text in the game's font.</summary>
public sealed class Text : Widget
{
    private string _value = string.Empty;
    private float _fontSize = 36f;

    private static float s_sizeScale = 1f;

    static Text() => Core.StaticState.Register(static () => s_sizeScale = 1f);

    public Text()
    {
        // Labels sit on buttons and over the touch area; they should not swallow presses.
        TakesPointer = false;
    }

    public string Value
    {
        get => _value;
        set => _value = value ?? string.Empty;
    }

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = float.IsFinite(value) && value > 0 ? value : 1f;
    }

    /// <summary>
    /// How much larger than its font size every text is drawn (the player's text size: 1, 1.25, 1.5). A text
    /// drawn larger shrinks back, never below its own size, where its rectangle has no room.
    /// </summary>
    public static float SizeScale
    {
        get => s_sizeScale;
        set => s_sizeScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 3f) : 1f;
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    public bool Bold { get; set; } = true;

    public bool Outline { get; set; }

    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.6f);

    /// <summary>Outline thickness in canvas units.</summary>
    public float OutlineWidth { get; set; } = 3f;

    /// <summary>Shrinks the font (down to <see cref="MinFontSize"/>) until the text fits its rectangle.</summary>
    public bool AutoShrink { get; set; }

    public float MinFontSize { get; set; } = 12f;

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>Where a block of <paramref name="blockSize"/> goes inside <paramref name="rect"/> (bottom-left corner).</summary>
    public static Vector2 Place(UiRect rect, Vector2 blockSize, TextAlignment alignment)
    {
        var col = (int)alignment % 3;
        var row = (int)alignment / 3;
        var x = col switch
        {
            0 => rect.X,
            1 => rect.X + ((rect.Width - blockSize.X) * 0.5f),
            _ => rect.XMax - blockSize.X,
        };
        var y = row switch
        {
            0 => rect.YMax - blockSize.Y,
            1 => rect.Y + ((rect.Height - blockSize.Y) * 0.5f),
            _ => rect.Y,
        };
        return new Vector2(x, y);
    }
}
