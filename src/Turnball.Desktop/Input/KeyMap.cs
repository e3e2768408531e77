/*
 * Holds one fixed table pairing raylib keys with game keys. RaylibInput walks Pairs to copy held
 * states, then uses IndexOf to match queued presses to the same rows.
 */
using Raylib_cs;
using Turnball.Engine.Input;

namespace Turnball.Desktop.Input;

/// <summary>Which raylib key stands for which game key.</summary>
public static class KeyMap
{
    /// <summary>
    /// Each key stands once per side: a second row for a game key would overwrite the held state
    /// the first row set. Presses of keys without a row are dropped.
    /// </summary>
    private static readonly (KeyboardKey Raylib, Key Key)[] s_pairs =
    [
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.F1, Key.F1),
        (KeyboardKey.F2, Key.F2),
        (KeyboardKey.F3, Key.F3),
        (KeyboardKey.F4, Key.F4),
        (KeyboardKey.F5, Key.F5),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.F12, Key.F12),
        (KeyboardKey.A, Key.A),
        (KeyboardKey.D, Key.D),
        (KeyboardKey.M, Key.M),
        (KeyboardKey.P, Key.P),
        (KeyboardKey.R, Key.R),
        (KeyboardKey.S, Key.S),
        (KeyboardKey.W, Key.W),
        (KeyboardKey.V, Key.V),
        (KeyboardKey.LeftShift, Key.LeftShift),
        (KeyboardKey.RightShift, Key.RightShift),
    ];

    /// <summary>
    /// RaylibInput sizes its per-key press flags from this length and shares row positions with
    /// IndexOf, so row order must stay fixed while running.
    /// </summary>
    public static ReadOnlySpan<(KeyboardKey Raylib, Key Key)> Pairs => s_pairs;

    /// <summary>The key's place in <see cref="Pairs"/>, or -1 for a key the game does not use.</summary>
    public static int IndexOf(KeyboardKey key)
    {
        for (var i = 0; i < s_pairs.Length; i++)
        {
            if (s_pairs[i].Raylib == key)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// KeyboardKey.B, which has no row, gives Key.None here and -1 from IndexOf.
    /// </summary>
    internal static Key ToKey(KeyboardKey key)
    {
        foreach (var (r, k) in s_pairs)
        {
            if (r == key)
            {
                return k;
            }
        }

        return Key.None;
    }
}
