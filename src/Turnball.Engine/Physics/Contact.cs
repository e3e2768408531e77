using System.Numerics;
using Turnball.Engine.Scene;

namespace Turnball.Engine.Physics;

/// <summary>
/// A touching pair as one side sees it. The engine reuses these objects: read what you need inside the
/// callback and do not keep the contact itself.
/// </summary>
public sealed class Contact
{
    internal readonly List<ContactPoint> PointList = new(4);

    /// <summary>Where the colliders touch; every normal points away from the other collider, toward this one.</summary>
    public IReadOnlyList<ContactPoint> Points => PointList;

    /// <summary>The first point's normal: for a head-on hit, opposite to this side's incoming direction.</summary>
    public Vector3 Normal => PointList.Count > 0 ? PointList[0].Normal : Vector3.Zero;

    /// <summary>The first contact point.</summary>
    public Vector3 Point => PointList.Count > 0 ? PointList[0].Point : Vector3.Zero;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>This side's collider.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    /// <summary>The other collider's body; null for a static collider.</summary>
    public Body? Body { get; internal set; }

    /// <summary>The other side's object: its body's object, or the collider's own when it has no body.</summary>
    public SceneObject SceneObject => Body?.SceneObject ?? Collider.SceneObject;

    public Transform Transform => SceneObject.Transform;

    /// <summary>The other side's velocity minus this side's, as they were before the step that made the contact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}
