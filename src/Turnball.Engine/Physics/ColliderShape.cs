using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Turnball.Engine.Physics;

/// <summary>A collider's shape placed in its body's frame, remembering which collider it stands for.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape shape, Vector3 offset, Quaternion rotation)
        : base(shape, offset, JMatrix.CreateFromQuaternion(rotation))
    {
        Collider = collider;
        Offset = offset;
        Rotation = rotation;
    }

    public Collider Collider { get; }

    /// <summary>Where the shape sits in its Jitter body's frame.</summary>
    public Vector3 Offset { get; }

    public Quaternion Rotation { get; }

    /// <summary>The shape's centre in world space.</summary>
    public Vector3 WorldCenter
    {
        get
        {
            var body = RigidBody!;
            Quaternion rot = body.Orientation;
            return (Vector3)body.Position + Vector3.Transform(Offset, rot);
        }
    }

    public Quaternion WorldRotation
    {
        get
        {
            Quaternion rot = RigidBody!.Orientation;
            return rot * Rotation;
        }
    }
}
