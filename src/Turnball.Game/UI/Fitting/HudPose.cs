using System.Numerics;
using Turnball.Engine.UI;

namespace Turnball.Game.UI.Fitting;

/// <summary>Where a widget sits: its anchors, pivot, anchored position and size, in its parent's canvas units.</summary>
public readonly record struct HudPose(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
{
    /// <summary>Anchored at one point of the parent (fractions), centred on itself.</summary>
    public static HudPose At(Vector2 anchor, Vector2 position, Vector2 size) => new(anchor, anchor, new Vector2(0.5f), position, size);

    public static HudPose Of(WidgetRect rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return new HudPose(rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta);
    }

    public void ApplyTo(WidgetRect rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.AnchorMin = AnchorMin;
        rect.AnchorMax = AnchorMax;
        rect.Pivot = Pivot;
        rect.SizeDelta = Size;
        rect.AnchoredPosition = Position;
    }
}
