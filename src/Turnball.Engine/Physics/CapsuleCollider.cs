using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Turnball.Engine.Physics;

/// <summary>
/// An upright capsule along the object's y axis: <see cref="Height"/> from the bottom of the lower cap to
/// the top of the upper one. The x/z scale scales the radius, the y scale the height.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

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

    /// <summary>The full height as set, without the object's scale.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = float.IsFinite(value) ? MathF.Max(0, value) : 0;
            MarkShapeDirty();
        }
    }

    public float ScaledRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return _radius * MaxAbs(s.X, s.Z);
        }
    }

    /// <summary>The height in world units; never less than the capsule's diameter.</summary>
    public float ScaledHeight => MathF.Max(_height * MathF.Abs(Transform.LossyScale.Y), 2 * ScaledRadius);

    internal override RigidBodyShape CreateShape(Vector3 lossyScale, out float volume)
    {
        var r = AtLeast(_radius * MaxAbs(lossyScale.X, lossyScale.Z));
        var length = MathF.Max(0, (_height * MathF.Abs(lossyScale.Y)) - (2 * r));
        volume = (MathF.PI * r * r * length) + (4f / 3f * MathF.PI * r * r * r);
        return new CapsuleShape(r, length);
    }
}
