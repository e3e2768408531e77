/*
 * Turns the ball's model each frame by the angle a ball of this radius would roll at its body's
 * ground speed. It only reads the body, and does nothing until both Body and Model are set.
 */
using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Physics;
using Turnball.Engine.Scene;

namespace Turnball.Content.Art;

/// <summary>Rolls the ball's model with its speed; the body itself slides without turning.</summary>
public sealed class BallSpin : Component
{
    public Body? Body;
    public Transform? Model;
    public float Radius = 0.3f;

    protected override void OnUpdate()
    {
        if (Body == null || Model == null)
        {
            return;
        }

        var v = Body.Velocity;
        v.Y = 0f;
        var speed = v.Length();
        // Also keeps a zero vector out of Normalize below, which would give NaN.
        if (speed < 0.01f)
        {
            return;
        }

        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, v));
        // Rolling without slipping: speed 3 over radius 0.3 is 10 radians a second, so 0.2 in a
        // 0.02 s frame.
        var turn = Quaternion.CreateFromAxisAngle(axis, speed / Radius * Time.DeltaTime);
        Model.Rotation = Quaternion.Normalize(turn * Model.Rotation);
    }
}
