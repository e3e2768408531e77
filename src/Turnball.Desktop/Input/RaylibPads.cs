using Raylib_cs;
using Turnball.Engine.Input;

namespace Turnball.Desktop.Input;

/// <summary>
/// Gamepads through raylib (GLFW's standard mapping, so any pad it knows reads as an Xbox-style pad): their
/// buttons and axes into the world's input each frame, and their rumble motors. A pad plugged in mid-game
/// reads from its first frame; one pulled out reads as let go.
/// </summary>
public sealed class RaylibPads : IPadRumble
{
    private static readonly (GamepadButton Raylib, PadButton Pad)[] s_buttons =
    [
        (GamepadButton.RightFaceDown, PadButton.South),
        (GamepadButton.RightFaceRight, PadButton.East),
        (GamepadButton.RightFaceLeft, PadButton.West),
        (GamepadButton.RightFaceUp, PadButton.North),
        (GamepadButton.LeftFaceUp, PadButton.DPadUp),
        (GamepadButton.LeftFaceDown, PadButton.DPadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DPadLeft),
        (GamepadButton.LeftFaceRight, PadButton.DPadRight),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder),
        (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.LeftTrigger2, PadButton.LeftTrigger),
        (GamepadButton.RightTrigger2, PadButton.RightTrigger),
        (GamepadButton.MiddleLeft, PadButton.Back),
        (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.LeftThumb, PadButton.LeftStick),
        (GamepadButton.RightThumb, PadButton.RightStick),
    ];

    private static readonly (GamepadAxis Raylib, PadAxis Pad)[] s_axes =
    [
        (GamepadAxis.LeftX, PadAxis.LeftX),
        (GamepadAxis.LeftY, PadAxis.LeftY),
        (GamepadAxis.RightX, PadAxis.RightX),
        (GamepadAxis.RightY, PadAxis.RightY),
        (GamepadAxis.LeftTrigger, PadAxis.LeftTrigger),
        (GamepadAxis.RightTrigger, PadAxis.RightTrigger),
    ];

    private readonly string?[] _names = new string?[InputState.PadCount];

    /// <summary>Reads every pad into <paramref name="input"/>.</summary>
    public void Read(InputState input)
    {
        for (var i = 0; i < InputState.PadCount; i++)
        {
            var pad = input.Pad(i);
            if (!Raylib.IsGamepadAvailable(i))
            {
                if (pad.Connected)
                {
                    pad.SetConnected(false);
                }

                _names[i] = null;
                continue;
            }

            if (!pad.Connected)
            {
                _names[i] ??= Raylib.GetGamepadName_(i);
                pad.SetConnected(true, _names[i]);
            }

            foreach (var (r, b) in s_buttons)
            {
                pad.SetButton(b, Raylib.IsGamepadButtonDown(i, r));
            }

            foreach (var (r, a) in s_axes)
            {
                var v = Raylib.GetGamepadAxisMovement(i, r);

                // GLFW reports a trigger at rest as -1 and fully pulled as 1.
                pad.SetAxis(a, a is PadAxis.LeftTrigger or PadAxis.RightTrigger ? (v + 1f) * 0.5f : v);
            }
        }
    }

    public void Rumble(int pad, float low, float high, float seconds)
    {
        if ((uint)pad >= InputState.PadCount || !Raylib.IsGamepadAvailable(pad))
        {
            return;
        }

        Raylib.SetGamepadVibration(pad, Math.Clamp(low, 0f, 1f), Math.Clamp(high, 0f, 1f), Math.Max(0f, seconds));
    }
}
