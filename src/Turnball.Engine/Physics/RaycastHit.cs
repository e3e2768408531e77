using System.Numerics;
using Turnball.Engine.Scene;

namespace Turnball.Engine.Physics;

/// <summary>What a cast found: where, the surface normal there, how far along the cast, and what.</summary>
public struct RaycastHit
{
    public Vector3 Point;

    /// <summary>Surface normal of the hit collider, pointing out of it (back toward the caster).</summary>
    public Vector3 Normal;

    public float Distance;

    public Collider Collider;

    /// <summary>The body the hit collider belongs to; null for a static collider.</summary>
    public readonly Body? Body => Collider?.AttachedBody;

    /// <summary>The body's object, or the collider's own object when it has no body.</summary>
    public readonly SceneObject SceneObject => Body?.SceneObject ?? Collider.SceneObject;

    public readonly Transform Transform => SceneObject.Transform;
}
