namespace Turnball.Engine.Core;

/// <summary>
/// The one place that clears every piece of static state: game-wide events, singletons, the
/// configuration singleton. Types register a reset action once (usually from a static constructor);
/// tests call <see cref="ResetAll"/> before building a fresh world.
/// </summary>
public static class StaticState
{
    private static readonly List<Action> s_resetters = new();
    private static readonly object s_gate = new();

    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (s_gate)
        {
            s_resetters.Add(reset);
        }
    }

    /// <summary>Runs every registered reset, in registration order.</summary>
    public static void ResetAll()
    {
        Action[] copy;
        lock (s_gate)
        {
            copy = s_resetters.ToArray();
        }

        foreach (var reset in copy)
        {
            reset();
        }

        Resetting?.Invoke();
    }

    /// <summary>Raised after the registered resets ran, for engine services with static caches.</summary>
    public static event Action? Resetting;
}
