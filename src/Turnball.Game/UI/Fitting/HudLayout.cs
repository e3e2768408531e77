using Turnball.Engine.Scene;
using Turnball.Engine.UI;

namespace Turnball.Game.UI.Fitting;

/// <summary>
/// Moves the HUD's widgets to their places for the window's shape the moment it changes (a resize,
/// full screen): the phone layout when the window is as tall as wide or taller, the wide layouts when
/// it is wider. Each placed widget keeps the pose it was built with for portrait. Also tells the camera
/// how much of the screen's top and bottom the HUD takes in each shape.
/// </summary>
public sealed class HudLayout : Component
{
    /// <summary>The HUD canvas's scaler: the wide layouts are chosen by the canvas's width in its own units.</summary>
    public CanvasScaler? Scaler;

    /// <summary>Canvas units a wide screen needs across for the one-row layout.</summary>
    public float OneRowWidth = 1500f;

    /// <summary>Canvas units the HUD takes from the top and from the bottom of the screen, per shape.</summary>
    public float PortraitTop;
    public float PortraitBottom;
    public float WideTop;
    public float WideBottom;
    public float OneRowTop;
    public float OneRowBottom;

    private readonly List<Placement> _placements = new();

    /// <summary>The shape the widgets are in now.</summary>
    public HudShape Shape { get; private set; } = HudShape.Portrait;

    /// <summary>True when the pitch should lie across the screen.</summary>
    public static bool IsWide(int width, int height) => width > height;

    /// <summary>The layout for a screen of this many pixels.</summary>
    public HudShape ShapeFor(int width, int height)
    {
        if (!IsWide(width, height))
        {
            return HudShape.Portrait;
        }

        var scale = Scaler != null ? Scaler.ScaleFactorFor(width, height) : 1f;
        return width / scale >= OneRowWidth ? HudShape.WideOneRow : HudShape.Wide;
    }

    /// <summary>Canvas units the HUD takes from the top and the bottom of a screen of this size.</summary>
    public (float Top, float Bottom) BandsFor(int width, int height) => ShapeFor(width, height) switch
    {
        HudShape.WideOneRow => (OneRowTop, OneRowBottom),
        HudShape.Wide => (WideTop, WideBottom),
        _ => (PortraitTop, PortraitBottom),
    };

    /// <summary>Places a widget for the wide shapes; its pose now is its portrait one.</summary>
    public void Place(WidgetRect rect, HudPose wide, HudPose oneRow)
    {
        ArgumentNullException.ThrowIfNull(rect);
        _placements.Add(new Placement(rect, HudPose.Of(rect), wide, oneRow));
        if (Shape != HudShape.Portrait)
        {
            (Shape == HudShape.Wide ? wide : oneRow).ApplyTo(rect);
        }
    }

    protected override void OnCreated() => Follow();

    protected override void OnUpdate() => Follow();

    private void Follow()
    {
        var screen = World.Screen;
        var shape = ShapeFor(screen.Width, screen.Height);
        if (shape == Shape)
        {
            return;
        }

        Shape = shape;
        foreach (var p in _placements)
        {
            if (p.Rect != null)
            {
                (shape switch { HudShape.WideOneRow => p.OneRow, HudShape.Wide => p.Wide, _ => p.Portrait }).ApplyTo(p.Rect);
            }
        }
    }

    private readonly record struct Placement(WidgetRect Rect, HudPose Portrait, HudPose Wide, HudPose OneRow);
}
