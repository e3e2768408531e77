/*
 * Splits text at newlines and, when wrapping, at spaces, then retries at smaller sizes until the
 * block fits its box. A caller asks Matches first and calls Build only on a mismatch; Build
 * records its inputs as the next key, and Break refills the line lists on every attempt.
 */
using Raylib_cs;

namespace Turnball.Desktop.UI;

/// <summary>
/// A text broken into lines for one font size and box, kept for its text widget until its value,
/// size or box changes, so steady labels cost no measuring (and no allocation) per frame.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>
    /// Line pitch as a multiple of font size: 20 px text puts line tops 22.4 px apart.
    /// </summary>
    public const float LineFactor = 1.12f;

    private string _value = string.Empty;
    private float _requestedSize;
    private float _boxWidth;
    private float _boxHeight;
    private bool _bold;
    private bool _wrap;
    private bool _shrink;
    private float _minSize;
    private bool _valid;

    public List<string> Lines { get; } = new();

    public List<float> LineWidths { get; } = new();

    /// <summary>The font size in pixels after any shrinking.</summary>
    public float Size { get; private set; }

    public float MaxWidth { get; private set; }

    /// <summary>The lines as laid out fit the box they were laid out for.</summary>
    public bool Fits { get; private set; }

    /// <summary>
    /// Measuring and drawing must both use this spacing, or the stored widths no longer match the
    /// drawn lines.
    /// </summary>
    public static float Spacing(float size) => size / 48f;

    /// <summary>
    /// Compares the string by reference, so equal text in a new instance counts as a change and is
    /// laid out again.
    /// </summary>
    public bool Matches(string value, float size, float w, float h, bool bold, bool wrap, bool shrink, float minSize) =>
        _valid && ReferenceEquals(value, _value) && size == _requestedSize && w == _boxWidth && h == _boxHeight &&
        bold == _bold && wrap == _wrap && shrink == _shrink && minSize == _minSize;

    public void Build(Font font, string value, float size, float w, float h, bool bold, bool wrap, bool shrink, float minSize)
    {
        _value = value;
        _requestedSize = size;
        _boxWidth = w;
        _boxHeight = h;
        _bold = bold;
        _wrap = wrap;
        _shrink = shrink;
        _minSize = minSize;
        _valid = true;

        var s = size;
        // Never above the requested size: size 20 with minimum 30 gives floor 20, which ends the
        // loop after one pass.
        var floor = MathF.Max(1f, MathF.Min(minSize, size));
        while (true)
        {
            Break(font, value, s, wrap ? w : float.PositiveInfinity);
            // The last line adds only its own size, without the gap: three lines at 20 px take
            // 67.2 - 2.4 = 64.8.
            var height = (Lines.Count * s * LineFactor) - (s * (LineFactor - 1f));
            var fits = MaxWidth <= w + 0.5f && height <= h + 0.5f;
            if (!shrink || fits || s <= floor)
            {
                break;
            }

            // From 40 with floor 35 the sizes tried are 40, 36.8 and 35; the clamp makes the floor
            // itself the last try.
            s = MathF.Max(floor, s * 0.92f);
        }

        Size = s;
        Fits = MaxWidth <= w + 0.5f && ((Lines.Count * s * LineFactor) - (s * (LineFactor - 1f))) <= h + 0.5f;
    }

    private void Break(Font font, string value, float size, float width)
    {
        Lines.Clear();
        LineWidths.Clear();
        MaxWidth = 0f;
        var spacing = Spacing(size);
        foreach (var paragraph in value.Split('\n'))
        {
            var words = paragraph.Split(' ');
            var line = string.Empty;
            foreach (var word in words)
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                // A word wider than the box stays whole on its own line, since only a non-empty
                // line can be broken.
                if (line.Length > 0 && Measure(font, candidate, size, spacing) > width)
                {
                    Add(font, line, size, spacing);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }

            // Added even when empty, so blank lines keep their height.
            Add(font, line, size, spacing);
        }
    }

    private void Add(Font font, string line, float size, float spacing)
    {
        var w = Measure(font, line, size, spacing);
        Lines.Add(line);
        LineWidths.Add(w);
        MaxWidth = MathF.Max(MaxWidth, w);
    }

    private static float Measure(Font font, string text, float size, float spacing) =>
        text.Length == 0 ? 0f : Raylib.MeasureTextEx(font, text, size, spacing).X;
}
