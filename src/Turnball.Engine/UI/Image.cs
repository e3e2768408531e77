using System.Numerics;
using Turnball.Engine.Mathx;
using Turnball.Engine.Rendering;

namespace Turnball.Engine.UI;

/// <summary>
/// A rectangle of colour, rounded if asked, optionally with a drop shadow and a picture, and
/// optionally filled only in part (bars, countdown rings).
/// </summary>
public sealed class Image : Widget
{
    private float _fillAmount = 1f;

    /// <summary>A picture drawn over the rectangle, tinted by the colour; null draws the colour alone.</summary>
    public Picture? Picture { get; set; }

    /// <summary>Corner radius in canvas units (limited to half the shorter side when drawn).</summary>
    public float CornerRadius { get; set; }

    public bool Shadow { get; set; }

    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.28f);

    /// <summary>Shadow offset in canvas units (y up, so negative y falls below).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0f, -8f);

    public ImageFillMethod FillMethod { get; set; }

    /// <summary>0 shows nothing, 1 everything.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>
    /// Where the fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top.
    /// Radial360: 0 bottom, 1 right, 2 top, 3 left.
    /// </summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills turn clockwise from their origin (else counter-clockwise).</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Draws the picture at its own aspect ratio, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>
    /// For a radial fill: the start angle in degrees (counter-clockwise from +x, y up) and the signed
    /// sweep (negative = clockwise).
    /// </summary>
    public (float StartDegrees, float SweepDegrees) RadialArc()
    {
        var start = (FillOrigin & 3) switch
        {
            0 => 270f,
            1 => 0f,
            2 => 90f,
            _ => 180f,
        };
        var sweep = 360f * _fillAmount;
        return (start, FillClockwise ? -sweep : sweep);
    }

    /// <summary>For horizontal and vertical fills: the part of <paramref name="rect"/> that shows.</summary>
    public UiRect FilledPart(UiRect rect)
    {
        var f = _fillAmount;
        switch (FillMethod)
        {
            case ImageFillMethod.Horizontal:
                var w = rect.Width * f;
                return FillOrigin == 1 ? new UiRect(rect.XMax - w, rect.Y, w, rect.Height) : new UiRect(rect.X, rect.Y, w, rect.Height);
            case ImageFillMethod.Vertical:
                var h = rect.Height * f;
                return FillOrigin == 1 ? new UiRect(rect.X, rect.YMax - h, rect.Width, h) : new UiRect(rect.X, rect.Y, rect.Width, h);
            default:
                return rect;
        }
    }
}
