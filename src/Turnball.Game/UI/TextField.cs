using System.Text;
using Turnball.Engine.Input;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;

namespace Turnball.Game.UI;

/// <summary>
/// A one-line field the player types into: a click gives it the keyboard, typed characters that it
/// allows are added, Backspace takes the last one off, Enter submits. Shows a hint while empty.
/// </summary>
public sealed class TextField : Component
{
    public Text? _text;
    public Button? _button;
    public string Hint = "";
    public int MaxLength = 64;

    /// <summary>The characters a player may type; anything else is ignored.</summary>
    public Func<char, bool> Allows = static c => c is >= '!' and <= '~';

    private static TextField? s_typing;

    static TextField() => Turnball.Engine.Core.StaticState.Register(static () => s_typing = null);

    private readonly StringBuilder _value = new();
    private bool _focused;
    private float _blink;
    private bool _caretShown = true;

    /// <summary>Enter was pressed while typing.</summary>
    public event Action? onSubmit;

    public string Value
    {
        get => _value.ToString();
        set
        {
            _value.Clear();
            foreach (var c in value ?? "")
            {
                if (_value.Length < MaxLength && Allows(c))
                {
                    _value.Append(c);
                }
            }

            Show();
        }
    }

    public bool Focused
    {
        get => _focused;
        set
        {
            _focused = value;
            if (value)
            {
                s_typing = this;
            }
            else if (s_typing == this)
            {
                s_typing = null;
            }

            Show();
        }
    }

    /// <summary>A field on screen has the keyboard: the letter keys and Space type into it instead of doing what they do elsewhere.</summary>
    public static bool IsTyping => s_typing is { _focused: true } typing && !typing.IsDestroyed && typing.SceneObject.ActiveInHierarchy;

    protected override void OnCreated()
    {
        _button?.OnClick.AddListener(() => Focused = true);
        Show();
    }

    protected override void OnDisabled() => Focused = false;

    protected override void OnUpdate()
    {
        if (!_focused)
        {
            return;
        }

        var input = World.Input;
        var changed = false;
        foreach (var c in input.Typed)
        {
            if (_value.Length < MaxLength && Allows(c))
            {
                _value.Append(c);
                changed = true;
            }
        }

        for (var i = input.KeyPresses(Key.Backspace); i > 0 && _value.Length > 0; i--)
        {
            _value.Length--;
            changed = true;
        }

        _blink += World.Time.UnscaledDeltaTime;
        if (_blink >= 0.5f)
        {
            _blink = 0;
            _caretShown = !_caretShown;
            changed = true;
        }

        if (changed)
        {
            Show();
        }

        if (input.IsKeyPressed(Key.Enter))
        {
            onSubmit?.Invoke();
        }
    }

    private void Show()
    {
        if (_text is null)
        {
            return;
        }

        var caret = _focused && _caretShown ? "|" : "";
        _text.Value = _value.Length == 0 && !_focused ? Hint : _value + caret;
    }
}
