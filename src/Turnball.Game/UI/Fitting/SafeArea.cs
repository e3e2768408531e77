using System.Numerics;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;

namespace Turnball.Game.UI.Fitting;

/// <summary>Keeps its panel inside the part of the screen that notches and bars leave free.</summary>
public sealed class SafeArea : Component
{
    private WidgetRect? _rect;

    protected override void SetRefs() => _rect = GetComponent<WidgetRect>();

    protected override void OnCreated()
    {
        _rect ??= GetComponent<WidgetRect>();
        if (_rect is null)
        {
            return;
        }

        var screen = World.Screen;
        var area = screen.SafeArea;
        float w = screen.Width;
        float h = screen.Height;
        if (!(w > 0) || !(h > 0))
        {
            return;
        }

        // A bogus safe area from the platform must not push the panel off screen.
        _rect.AnchorMin = Clamp01(new Vector2(area.X / w, area.Y / h));
        _rect.AnchorMax = Clamp01(new Vector2((area.X + area.Z) / w, (area.Y + area.W) / h));
    }

    private static Vector2 Clamp01(Vector2 v) => new(
        float.IsFinite(v.X) ? Math.Clamp(v.X, 0f, 1f) : 0f,
        float.IsFinite(v.Y) ? Math.Clamp(v.Y, 0f, 1f) : 0f);
}
