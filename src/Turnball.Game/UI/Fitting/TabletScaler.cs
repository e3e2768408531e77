using Turnball.Engine.Scene;
using Turnball.Engine.UI;

namespace Turnball.Game.UI.Fitting;

/// <summary>
/// On squarer screens (tablets, landscape) the UI is scaled by height so nothing runs off the bottom;
/// tall phone screens keep the scaling the canvas was built with. A desktop window can change shape
/// (F11, a resize), so the choice is made again whenever it does, from the match as built.
/// </summary>
public sealed class TabletScaler : Component
{
    private CanvasScaler? _scaler;
    private float _edited;
    private int _width;
    private int _height;

    protected override void SetRefs() => _scaler = GetComponent<CanvasScaler>();

    protected override void OnCreated()
    {
        _scaler ??= GetComponent<CanvasScaler>();
        if (_scaler is null)
        {
            return;
        }

        _edited = _scaler.MatchWidthOrHeight;
        Apply();
    }

    protected override void OnUpdate()
    {
        var screen = World.Screen;
        if (_scaler is not null && (screen.Width != _width || screen.Height != _height))
        {
            Apply();
        }
    }

    private void Apply()
    {
        var screen = World.Screen;
        _width = screen.Width;
        _height = screen.Height;
        _scaler!.MatchWidthOrHeight = MatchFor(screen.Width, screen.Height, _edited);
    }

    /// <summary>The width-or-height match for a screen of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public static float MatchFor(int width, int height, float edited)
    {
        if (width <= 0 || height <= 0)
        {
            return edited;
        }

        var g = GreatestCommonDivisor(height, width);
        var steps = (height / g) - (width / g);
        if (steps <= 1 && height / width != 2)
        {
            return 1f;
        }

        return steps == 2 ? 0.5f : edited;
    }

    private static int GreatestCommonDivisor(int a, int b)
    {
        while (b != 0)
        {
            (a, b) = (b, a % b);
        }

        return a;
    }
}
