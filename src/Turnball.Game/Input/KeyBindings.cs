using Turnball.Engine.Input;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.Services;
using Turnball.Game.UI;
using Turnball.Game.UI.Focus;

namespace Turnball.Game.Input;

/// <summary>
/// The game's keys in one table, read from the world's input once a frame: what each key does, and the
/// lines the settings' key list shows. Other parts of the game add their own keys with <see cref="Bind"/>.
/// </summary>
public sealed class KeyBindings : Singleton<KeyBindings>
{
    /// <summary>Real seconds an arrow is held before it repeats, and between repeats.</summary>
    public static float RepeatDelay => Match.MatchConfig.Input.keyRepeatDelay;

    public static float RepeatInterval => Match.MatchConfig.Input.keyRepeatInterval;

    /// <summary>Degrees one press of Left or Right turns the aim; with Shift held, <see cref="CoarseTurn"/>.</summary>
    public static float FineTurn => Match.MatchConfig.Input.keyFineTurnDegrees;

    public static float CoarseTurn => Match.MatchConfig.Input.keyCoarseTurnDegrees;

    /// <summary>The aiming control the arrows, Tab and the wheel work on.</summary>
    public FootBallerForce? _aim;

    private readonly List<KeyBinding> _bindings = new();
    private float _scroll;

    /// <summary>Every key, in the order the settings list them.</summary>
    public IReadOnlyList<KeyBinding> Bindings => _bindings;

    /// <summary>Either Shift key is held.</summary>
    public bool Shift => World.Input.IsKeyHeld(Key.LeftShift) || World.Input.IsKeyHeld(Key.RightShift);

    protected override void SetRefs() => _aim = World.FindFirstComponent<FootBallerForce>(includeInactive: true);

    protected override void OnAwakeEvent()
    {
        base.OnAwakeEvent();
        Bind(Key.Escape, "Esc", "Pause, close, back", Back);
        Bind(Key.Enter, "Enter, Space", "Press the main button", PressMainButton);
        Bind(Key.Space, null, "Press the main button", PressMainButton);
        Bind(Key.Left, "Left, Right", "Turn the aim 1\u00b0 (Shift: 5\u00b0)", () => Arrow(1f, 0), repeats: true);
        Bind(Key.Right, null, "Turn the aim", () => Arrow(-1f, 0), repeats: true);
        Bind(Key.Up, "Up, Down, wheel", "Power", () => Arrow(0f, 1), repeats: true);
        Bind(Key.Down, null, "Power", () => Arrow(0f, -1), repeats: true);
        Bind(Key.Tab, "Tab", "Next footballer (Shift: back)", NextFootballer);
        Bind(Key.None, "Tab, arrows", "Move the focus on a screen", null);
        Bind(Key.M, "M", "Sound and music on, off", SoundMute.Toggle);

        // Handled by the window and the frame-rate readout themselves; listed here so the settings show them.
        Bind(Key.None, "F11", "Full screen", null);
        Bind(Key.None, "F3", "Frame rate", null);
    }

    /// <summary>
    /// Adds a key: <paramref name="action"/> runs when it goes down (and again while held, if it
    /// <paramref name="repeats"/>). <paramref name="keys"/> and <paramref name="does"/> are its line in
    /// the settings' key list (no line when <paramref name="keys"/> is null).
    /// </summary>
    public KeyBinding Bind(Key key, string? keys, string does, Action? action, bool repeats = false)
    {
        var binding = new KeyBinding(key, keys, does, action, repeats);
        _bindings.Add(binding);
        return binding;
    }

    public bool Unbind(KeyBinding binding) => _bindings.Remove(binding);

    /// <summary>Does what <paramref name="key"/> does, as a press of it would (a pad button standing in for a key). False when nothing is bound.</summary>
    public bool Invoke(Key key)
    {
        for (var i = 0; i < _bindings.Count; i++)
        {
            if (_bindings[i].Key == key && _bindings[i].Action is { } action)
            {
                action();
                return true;
            }
        }

        return false;
    }

    protected override void OnUpdate()
    {
        var input = World.Input;
        var dt = World.Time.UnscaledDeltaTime;
        var typing = UI.TextField.IsTyping;
        for (var i = 0; i < _bindings.Count; i++)
        {
            var b = _bindings[i];
            if (b.Key == Key.None || b.Action is null || (typing && TypesText(b.Key)))
            {
                continue;
            }

            // Every press counts, also several of one key within a frame (a quick tapping of Left, say).
            var presses = input.KeyPresses(b.Key);
            if (presses > 0)
            {
                b.HeldFor = 0f;
                b.Repeated = 0;
                for (var n = 0; n < presses; n++)
                {
                    b.Action();
                }
            }
            else if (b.Repeats && input.IsKeyHeld(b.Key))
            {
                b.HeldFor += dt;
                if (b.HeldFor >= RepeatDelay + (b.Repeated * RepeatInterval))
                {
                    b.Repeated++;
                    b.Action();
                }
            }
        }

        // A notch of the wheel is a step of power; a touchpad's small scrolls add up to notches.
        _scroll += input.Scroll;
        var notches = (int)MathF.Truncate(_scroll);
        if (notches != 0)
        {
            _scroll -= notches;
            Power(notches);
        }
    }

    /// <summary>A key that types into a text field (a letter, Space, Backspace) rather than doing its own thing while one has the keyboard.</summary>
    private static bool TypesText(Key key) =>
        key is Key.A or Key.D or Key.M or Key.P or Key.R or Key.S or Key.W or Key.V or Key.Space or Key.Backspace;

    private static void Back() => ScreenKeys.Back();

    // The focused control first, when the keys moved the focus; else the screen's main button. A turn
    // under way has no main button: Space held then hurries it instead.
    private void PressMainButton()
    {
        if (!FocusRing.IsInstanceNull && FocusRing.Instance.Activate())
        {
            return;
        }

        ScreenKeys.PressMainButton(_aim == null || _aim.IsAimAllowed);
    }

    /// <summary>An arrow key: on the pitch it aims (Left/Right turn, Up/Down power); on a screen it moves the focus.</summary>
    private void Arrow(float turn, int power)
    {
        if (ScreenKeys.PitchOnTop)
        {
            if (turn != 0f)
            {
                Turn(turn);
            }
            else
            {
                Power(power);
            }

            return;
        }

        if (!FocusRing.IsInstanceNull)
        {
            FocusRing.Instance.Arrow(new System.Numerics.Vector2(-turn, power));
        }
    }

    private void Turn(float sign)
    {
        if (_aim != null && ScreenKeys.PitchOnTop)
        {
            _aim.TurnAim(sign * (Shift ? CoarseTurn : FineTurn));
        }
    }

    private void Power(int steps)
    {
        if (_aim != null && ScreenKeys.PitchOnTop)
        {
            _aim.ChangePower(steps);
        }
    }

    private void NextFootballer()
    {
        if (_aim != null && ScreenKeys.PitchOnTop)
        {
            _aim.SelectNext(Shift ? -1 : 1);
        }
        else if (!ScreenKeys.PitchOnTop && !FocusRing.IsInstanceNull)
        {
            FocusRing.Instance.Tab(Shift ? -1 : 1);
        }
    }
}
