using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Turnball.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full extents) in the object's local axes, scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = Vector3.Abs(value);
            MarkShapeDirty();
        }
    }

    public Vector3 ScaledSize => _size * Vector3.Abs(Transform.LossyScale);

    internal override RigidBodyShape CreateShape(Vector3 lossyScale, out float volume)
    {
        var s = _size * Vector3.Abs(lossyScale);
        s = new Vector3(AtLeast(s.X), AtLeast(s.Y), AtLeast(s.Z));
        volume = s.X * s.Y * s.Z;
        return new BoxShape(s.X, s.Y, s.Z);
    }
}
