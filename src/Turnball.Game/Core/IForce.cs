using System.Numerics;

namespace Turnball.Game.Core;

/// <summary>A piece that can be pushed from outside (corner blades bounce it along its last velocity).</summary>
public interface IForce
{
    /// <summary>The velocity the piece last recorded for itself (sampled once a frame).</summary>
    Vector3 LastVelocity { get; }

    /// <summary>Applies the vector to the piece's body with the configured force mode.</summary>
    void Force(Vector3 forceVector);
}
