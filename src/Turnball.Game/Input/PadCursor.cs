using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Input;
using Turnball.Game.UI;

namespace Turnball.Game.Input;

/// <summary>
/// The pad's stand-in for the pointer while a power-up waits for its tap: the left stick (and the D-pad, a
/// step at a time) moves a cursor over the pitch, and A taps there, as a click at that point would. It sits
/// above the device in the input stack, so the tap reaches the power-up through the same probe as a click.
/// </summary>
internal sealed class PadCursor : IInputSource
{
    private readonly PadBindings _owner;
    private Vector2? _at;

    public PadCursor(PadBindings owner) => _owner = owner;

    public bool Active { get; private set; }

    public Vector2 Position => _at ?? Vector2.Zero;

    public void Read(World world, bool pointerTaken)
    {
        var input = world.Input;
        var pad = input.AnyPadConnected && !pointerTaken && _owner.Enabled ? PadBindings.AimPad(input) : null;
        if (pad is null || !PadBindings.TargetWanted())
        {
            Active = false;
            _at = null;
            return;
        }

        var cfg = UiConfig.Input;
        var screen = new Vector2(world.Screen.Width, world.Screen.Height);
        var at = _at ?? (screen * 0.5f);
        var stick = new Vector2(pad.Axis(PadAxis.LeftX), -pad.Axis(PadAxis.LeftY));
        if (stick.Length() > cfg.PadStickDeadZone)
        {
            at += stick * (cfg.PadCursorSpeed * screen.Y * world.Time.UnscaledDeltaTime);
        }

        var step = screen.Y * 0.04f;
        at += new Vector2(
            (pad.IsPressed(PadButton.DPadRight) ? step : 0f) - (pad.IsPressed(PadButton.DPadLeft) ? step : 0f),
            (pad.IsPressed(PadButton.DPadUp) ? step : 0f) - (pad.IsPressed(PadButton.DPadDown) ? step : 0f));
        at = Vector2.Clamp(at, Vector2.Zero, screen);
        _at = at;
        Active = true;

        input.SetPointerPosition(at);
        if (pad.IsPressed(PadButton.South))
        {
            input.Click();
        }
    }
}
