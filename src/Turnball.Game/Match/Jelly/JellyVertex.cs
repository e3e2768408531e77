using System.Numerics;

namespace Turnball.Game.Match.Jelly;

/// <summary>One mesh vertex as a point mass on a damped spring towards where the rigid mesh has it.</summary>
public sealed class JellyVertex
{
    /// <summary>Below this the vertex counts as still and snaps onto its target.</summary>
    public const float RestThreshold = 0.001f;

    public int ID;

    /// <summary>Simulated position, world units.</summary>
    public Vector3 Position;

    /// <summary>World units per physics step.</summary>
    public Vector3 velocity;

    /// <summary>The last spring force.</summary>
    public Vector3 Force;

    public JellyVertex(int id, Vector3 position)
    {
        ID = id;
        Position = position;
    }

    /// <summary>
    /// One physics step towards <paramref name="target"/>: mass <paramref name="m"/>, stiffness
    /// <paramref name="k"/>, velocity kept per step <paramref name="d"/>. No time enters, so the wobble
    /// runs at the physics rate.
    /// </summary>
    public void Shake(Vector3 target, float m, float k, float d)
    {
        Force = (target - Position) * k;
        velocity = (velocity + (Force / m)) * d;
        Position += velocity;
        if ((Force + velocity + (Force / m)).Length() < RestThreshold)
        {
            Position = target;
        }
    }
}
