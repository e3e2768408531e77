using System.Runtime.CompilerServices;

namespace Turnball.Engine.Scene;

/// <summary>
/// Base of scene objects and components. A destroyed object compares equal to null with == and !=,
/// so "if (x == null)" reads the way the game logic expects; use <see cref="IsAlive"/> where that is clearer.
/// <see cref="Equals(object?)"/> and <see cref="GetHashCode"/> follow identity alone, destroyed or not, so lists,
/// sets and dictionaries of objects stay sound when their members are destroyed.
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

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);
}
