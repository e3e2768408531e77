namespace Turnball.Engine.Scene;

/// <summary>
/// Base of scene objects and components. A destroyed object compares equal to null with == and !=,
/// so "if (x == null)" reads the way the game logic expects; use <see cref="IsAlive"/> where that is clearer.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_nextId);
    }

    public int InstanceId { get; private set; }

    /// <summary>A copy made with MemberwiseClone gets an identity of its own.</summary>
    protected void ResetInstanceId() => InstanceId = Interlocked.Increment(ref s_nextId);

    /// <summary>True once destroyed (after the deferred destroy ran).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while destroy has been asked for but the end of the frame has not come yet.</summary>
    public bool IsDestroyPending { get; internal set; }

    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aNull = a is null || a.IsDestroyed;
        var bNull = b is null || b.IsDestroyed;
        if (aNull || bNull)
        {
            return aNull && bNull;
        }

        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && IsDestroyed;

    public override int GetHashCode() => InstanceId;
}
