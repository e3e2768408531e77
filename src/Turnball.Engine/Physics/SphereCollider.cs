using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Turnball.Engine.Physics;

/// <summary>A ball. The largest axis of the object's scale scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>The radius as set, without the object's scale.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = float.IsFinite(value) ? MathF.Max(0, value) : 0;
            MarkShapeDirty();
        }
    }

    /// <summary>The radius in world units.</summary>
    public float ScaledRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return _radius * MathF.Max(MaxAbs(s.X, s.Y), MathF.Abs(s.Z));
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 lossyScale, out float volume)
    {
        var r = AtLeast(_radius * MathF.Max(MaxAbs(lossyScale.X, lossyScale.Y), MathF.Abs(lossyScale.Z)));
        volume = 4f / 3f * MathF.PI * r * r * r;
        return new SphereShape(r);
    }
}
