using System.Numerics;
using Turnball.Engine.Scene;

namespace Turnball.Engine.UI;

/// <summary>
/// Scales a canvas so the UI designed for <see cref="ReferenceResolution"/> fits any screen: by the
/// width ratio at match 0, by the height ratio at match 1, and a geometric blend in between; or, with
/// <see cref="Expand"/>, by the smaller ratio, so the whole reference area stays on every screen shape.
/// </summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>0 follows the screen width, 1 the screen height.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Scale by the smaller of the two ratios (the match is then unused): nothing designed for the reference runs off a narrow or a wide screen.</summary>
    public bool Expand { get; set; }

    /// <summary>Pixels per canvas unit on a screen of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public float ScaleFactorFor(float width, float height)
    {
        var refW = ReferenceResolution.X;
        var refH = ReferenceResolution.Y;
        if (!(refW > 0) || !(refH > 0) || !(width > 0) || !(height > 0))
        {
            return 1f;
        }

        if (Expand)
        {
            return MathF.Min(width / refW, height / refH);
        }

        var match = float.IsFinite(MatchWidthOrHeight) ? Math.Clamp(MatchWidthOrHeight, 0f, 1f) : 0f;
        var logW = MathF.Log(width / refW);
        var logH = MathF.Log(height / refH);
        return MathF.Exp(logW + ((logH - logW) * match));
    }
}
