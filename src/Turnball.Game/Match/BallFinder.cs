using System.Numerics;
using Turnball.Engine.Physics;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;

namespace Turnball.Game.Match;

/// <summary>
/// Keeps the ball findable: when a footballer, a bot or a wall stands between the camera and most of
/// the ball, a ring round it (and a faint disc) shows through whatever hides it. The ring's look is an
/// overlay material, drawn after the scene with no depth test; here it is only placed, turned to face
/// the camera and switched on or off (a child of the ball, it grows with a big ball).
/// </summary>
public sealed class BallFinder : Component
{
    public SoftBall? _ball;

    /// <summary>The ring's object (hidden when the ball is in plain view).</summary>
    public SceneObject? _ring;

    /// <summary>How many of the five looks at the ball (centre and four rim points) must be blocked.</summary>
    public int _blockedToShow = 3;

    private static readonly Vector2[] s_rim = [Vector2.Zero, new(0.75f, 0f), new(-0.75f, 0f), new(0f, 0.75f), new(0f, -0.75f)];

    public bool IsShown => _ring != null && _ring.ActiveSelf;

    protected override void OnDisabled() => Show(false);

    protected override void OnAfterUpdate()
    {
        // While the physics is held a replay draws recorded poses, but the casts below would see the real ones.
        var cam = Camera.Main;
        if (_ball == null || _ring == null || cam == null || !_ball.SceneObject.ActiveInHierarchy || World.VisualOnlyWorkSkipped || World.Physics.Held)
        {
            Show(false);
            return;
        }

        var eye = cam.Transform.Position;
        var centre = _ball.Transform.Position;
        var radius = Radius();
        var rot = cam.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var blocked = 0;
        for (var i = 0; i < s_rim.Length; i++)
        {
            var target = centre + (right * (s_rim[i].X * radius)) + (up * (s_rim[i].Y * radius));
            if (Hidden(eye, target, radius))
            {
                blocked++;
            }
        }

        var show = blocked >= _blockedToShow;
        Show(show);
        if (show)
        {
            // The ring lies in its own XZ plane: stand it up facing the camera.
            var toEye = eye - centre;
            var facing = toEye.LengthSquared() > 1e-8f ? Vector3.Normalize(toEye) : Vector3.UnitY;
            var t = _ring.Transform;
            t.Position = centre;
            t.Rotation = FromTo(Vector3.UnitY, facing);
        }
    }

    /// <summary>Something other than the ball lies on the straight look from the camera to this point.</summary>
    private bool Hidden(Vector3 eye, Vector3 target, float radius)
    {
        var d = target - eye;
        var distance = d.Length();
        if (distance < 1e-4f || !Casts.Raycast(eye, d / distance, out var hit, distance, Casts.DefaultMask, TriggerMode.Ignore))
        {
            return false;
        }

        return hit.SceneObject != _ball!.SceneObject && hit.Distance < distance - (radius * 0.2f);
    }

    private float Radius()
    {
        var sphere = _ball!.GetComponent<SphereCollider>();
        var scale = _ball.Transform.LossyScale;
        return (sphere?.Radius ?? 0.3f) * MathF.Max(scale.X, scale.Z);
    }

    private void Show(bool on)
    {
        if (_ring != null && _ring.ActiveSelf != on)
        {
            _ring.SetActive(on);
        }
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var dot = Vector3.Dot(from, to);
        if (dot > 0.99999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.99999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}
