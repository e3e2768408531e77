using System.Numerics;
using Turnball.Engine.Input;
using Turnball.Game.Busters;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.Services.Haptics;
using Turnball.Game.UI;
using Turnball.Game.UI.Focus;

namespace Turnball.Game.Input;

/// <summary>
/// The gamepad, read from the world's input once a frame, in the standard layout: the left stick aims the
/// selected footballer (direction and pull, as a drag), the shoulders pick the previous or next one, the
/// triggers and the right stick fine-tune power and angle, A is the screen's main button (held in a turn, it
/// hurries it), B backs out as Escape does, X replays, Y uses the held power-up (its target picked with a
/// cursor the stick moves, A to tap), the D-pad moves the focus on the screens, Start opens the settings.
/// Against a friend the second pad plays player 2. Every action goes through what a key or a click does.
/// </summary>
public sealed class PadBindings : Singleton<PadBindings>
{
    /// <summary>The lines the settings' key list shows for the pad.</summary>
    public static readonly (string Buttons, string Does)[] Lines =
    [
        ("Pad: left stick", "Aim (how far: power)"),
        ("Pad: LB, RB", "Previous, next footballer"),
        ("Pad: LT, RT, R stick", "Power, fine turn"),
        ("Pad: A", "Main button (hold: hurry)"),
        ("Pad: B, Start", "Back; settings"),
        ("Pad: X, Y", "Replay; use the power-up"),
        ("Pad: D-pad", "Move the focus"),
    ];

    /// <summary>The aiming control the stick and the shoulders work on.</summary>
    public FootBallerForce? _aim;

    private readonly PadCursor _cursor;
    private float _stickPeak;
    private float _turnCarry;
    private float _powerCarry;
    private float _dpadHeld;
    private int _dpadRepeats;
    private Action<GoalGateType>? _onGoal;
    private Action? _onLaunch;

    public PadBindings() => _cursor = new PadCursor(this);

    /// <summary>The power-up target cursor, while a power-up waits for its tap and a pad is in use.</summary>
    public Vector2? Cursor => _cursor.Active ? _cursor.Position : null;

    protected override void SetRefs() => _aim = World.FindFirstComponent<FootBallerForce>(includeInactive: true);

    protected override void OnEnabled()
    {
        World.InputSources.Add(InputLayer.Script, _cursor);
        _onGoal ??= _ => Rumble(HapticPattern.HeavyImpact);
        _onLaunch ??= () => Rumble(HapticPattern.LightImpact);
        GameManager.onGoal += _onGoal;
        GameManager.onLevelPlay += _onLaunch;
    }

    protected override void OnDisabled()
    {
        World.InputSources.Remove(_cursor);
        GameManager.onGoal -= _onGoal;
        GameManager.onLevelPlay -= _onLaunch;
    }

    protected override void OnUpdate()
    {
        var input = World.Input;
        if (!input.AnyPadConnected)
        {
            _stickPeak = 0f;
            return;
        }

        var pitch = ScreenKeys.PitchOnTop;
        var aimPad = AimPad(input);
        for (var i = 0; i < InputState.PadCount; i++)
        {
            var pad = input.Pad(i);
            if (pad.Connected)
            {
                Buttons(pad, pitch, pad == aimPad);
            }
        }

        if (aimPad is not null && pitch && !_cursor.Active)
        {
            Stick(aimPad);
            FineTune(aimPad);
        }
        else
        {
            _stickPeak = 0f;
        }
    }

    protected override void OnAfterUpdate()
    {
        if (!FocusRing.IsInstanceNull)
        {
            FocusRing.Instance.ShowCursor(Cursor);
        }
    }

    /// <summary>The pad that aims now: player 2's step against a friend takes the second pad when there is one, else the first that is in.</summary>
    internal static PadState? AimPad(InputState input)
    {
        var wanted = FriendMatch.IsOn && FootBallerForce.AimingSide != GoalGateType.Player ? 1 : 0;
        var pad = input.Pad(wanted);
        if (pad.Connected)
        {
            return pad;
        }

        pad = input.Pad(1 - wanted);
        return pad.Connected ? pad : null;
    }

    /// <summary>A power-up waits for a tap on a piece or a spot: the stick then moves a cursor instead of aiming.</summary>
    internal static bool TargetWanted() =>
        ScreenKeys.PitchOnTop && !LevelManager.IsInstanceNull
        && LevelManager.Instance.CurrentLevel?.GetComponent<BusterActionManager>()?.CurrentBusterAction is { WaitsForTap: true };

    private void Buttons(PadState pad, bool pitch, bool aims)
    {
        if (pad.IsPressed(PadButton.South) && !_cursor.Active)
        {
            if (FocusRing.IsInstanceNull || !FocusRing.Instance.Activate())
            {
                ScreenKeys.PressMainButton(_aim == null || _aim.IsAimAllowed);
            }
        }

        if (pad.IsPressed(PadButton.East))
        {
            ScreenKeys.Back();
        }

        if (pad.IsPressed(PadButton.Start))
        {
            ScreenKeys.ToggleSettings();
        }

        if (pad.IsPressed(PadButton.West) && !KeyBindings.IsInstanceNull)
        {
            KeyBindings.Instance.Invoke(Key.R);
        }

        if (pitch && aims && pad.IsPressed(PadButton.North))
        {
            ScreenKeys.PressPowerUp();
        }

        var shoulder = (pad.IsPressed(PadButton.RightShoulder) ? 1 : 0) - (pad.IsPressed(PadButton.LeftShoulder) ? 1 : 0);
        if (shoulder != 0)
        {
            if (pitch)
            {
                if (aims)
                {
                    _aim?.SelectNext(shoulder);
                }
            }
            else if (!FocusRing.IsInstanceNull)
            {
                FocusRing.Instance.Tab(shoulder);
            }
        }

        DPad(pad, pitch, aims);
    }

    /// <summary>The D-pad: the focus on a screen; on the pitch, like the arrow keys (1° turns, power steps). Held, it repeats as keys do.</summary>
    private void DPad(PadState pad, bool pitch, bool aims)
    {
        var dir = new Vector2(
            (pad.IsHeld(PadButton.DPadRight) ? 1 : 0) - (pad.IsHeld(PadButton.DPadLeft) ? 1 : 0),
            (pad.IsHeld(PadButton.DPadUp) ? 1 : 0) - (pad.IsHeld(PadButton.DPadDown) ? 1 : 0));
        if (dir == Vector2.Zero)
        {
            _dpadHeld = 0f;
            _dpadRepeats = 0;
            return;
        }

        var fresh = pad.IsPressed(PadButton.DPadRight) || pad.IsPressed(PadButton.DPadLeft) || pad.IsPressed(PadButton.DPadUp) || pad.IsPressed(PadButton.DPadDown);
        if (fresh)
        {
            _dpadHeld = 0f;
            _dpadRepeats = 0;
        }
        else
        {
            _dpadHeld += World.Time.UnscaledDeltaTime;
            if (_dpadHeld < KeyBindings.RepeatDelay + (_dpadRepeats * KeyBindings.RepeatInterval))
            {
                return;
            }

            _dpadRepeats++;
        }

        if (_cursor.Active)
        {
            return;
        }

        if (!pitch)
        {
            if (!FocusRing.IsInstanceNull)
            {
                FocusRing.Instance.Arrow(dir.X != 0f ? new Vector2(dir.X, 0f) : dir);
            }
        }
        else if (aims && _aim != null)
        {
            if (dir.X != 0f)
            {
                _aim.TurnAim(-dir.X * KeyBindings.FineTurn);
            }
            else
            {
                _aim.ChangePower((int)dir.Y);
            }
        }
    }

    /// <summary>The left stick: a drag from the footballer the way it leans; the pull is the furthest it leant in this push, so letting it spring back keeps the aim.</summary>
    private void Stick(PadState pad)
    {
        var cfg = UiConfig.Input;
        var v = new Vector2(pad.Axis(PadAxis.LeftX), -pad.Axis(PadAxis.LeftY));
        var lean = v.Length();
        if (lean <= cfg.PadStickDeadZone || _aim == null)
        {
            _stickPeak = 0f;
            return;
        }

        var share = Math.Clamp((lean - cfg.PadStickDeadZone) / MathF.Max(0.01f, 1f - cfg.PadStickDeadZone), 0f, 1f);
        if (_stickPeak > 0f && share < _stickPeak * 0.8f)
        {
            // Springing back: the aim stays where the push left it.
            return;
        }

        _stickPeak = MathF.Max(_stickPeak, share);
        if (_aim.PickedPlayer == null || !_aim.CanAimWithKeys)
        {
            _aim.SelectNext(1);
        }

        _aim.AimTowardsScreen(v, _stickPeak);
    }

    /// <summary>Triggers change the power and the right stick turns the aim, both a little a frame.</summary>
    private void FineTune(PadState pad)
    {
        if (_aim == null || !_aim.CanAimWithKeys)
        {
            _turnCarry = 0f;
            _powerCarry = 0f;
            return;
        }

        var cfg = UiConfig.Input;
        var dt = World.Time.UnscaledDeltaTime;
        var power = Past(pad.Axis(PadAxis.RightTrigger), cfg.PadTriggerDeadZone) - Past(pad.Axis(PadAxis.LeftTrigger), cfg.PadTriggerDeadZone);
        _powerCarry = power == 0f ? 0f : _powerCarry + (power * cfg.PadPowerStepsPerSecond * dt);
        var steps = (int)MathF.Truncate(_powerCarry);
        if (steps != 0)
        {
            _powerCarry -= steps;
            _aim.ChangePower(steps);
        }

        var turn = Past(pad.Axis(PadAxis.RightX), cfg.PadStickDeadZone);
        _turnCarry = turn == 0f ? 0f : _turnCarry - (turn * cfg.PadTurnDegreesPerSecond * dt);
        if (MathF.Abs(_turnCarry) >= 0.1f)
        {
            _aim.TurnAim(_turnCarry);
            _turnCarry = 0f;
        }
    }

    /// <summary>How far past its dead zone an axis is, scaled back to 0..1 (signed for sticks).</summary>
    private static float Past(float value, float deadZone)
    {
        var a = MathF.Abs(value);
        return a <= deadZone ? 0f : MathF.Sign(value) * ((a - deadZone) / MathF.Max(0.01f, 1f - deadZone));
    }

    /// <summary>The game's haptic moments shake a pad that is plugged in (the vibration switch decides, as for any haptics).</summary>
    private void Rumble(HapticPattern pattern)
    {
        if (World.Input.AnyPadConnected && !HapticManager.IsInstanceNull)
        {
            HapticManager.Instance.Haptic(pattern, false, false);
        }
    }
}
