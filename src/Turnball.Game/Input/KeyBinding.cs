using Turnball.Engine.Input;

namespace Turnball.Game.Input;

/// <summary>One key of the game and what it does; <see cref="Keys"/> and <see cref="Does"/> are its line in the settings' key list.</summary>
public sealed class KeyBinding
{
    public KeyBinding(Key key, string? keys, string does, Action? action, bool repeats)
    {
        Key = key;
        Keys = keys;
        Does = does;
        Action = action;
        Repeats = repeats;
    }

    /// <summary>The key; <see cref="Key.None"/> for a line that only describes a key handled elsewhere (F11 by the window).</summary>
    public Key Key { get; }

    /// <summary>How the key list names it ("Esc", "Left, Right"); null to leave it out (a second key of a line above).</summary>
    public string? Keys { get; }

    public string Does { get; }

    public Action? Action { get; }

    /// <summary>Held down, it acts again and again, as a typed key repeats.</summary>
    public bool Repeats { get; }

    internal float HeldFor { get; set; }

    internal int Repeated { get; set; }
}
