/*
 * Gives physics tests a headless world and short helpers for filling it. The helpers create scene
 * objects without naming a world, so the fixture has to exist before any piece is made, and
 * disposing it disposes the host.
 */
using System.Numerics;
using Turnball.Engine.Hosting;
using Turnball.Engine.Physics;
using Turnball.Engine.Scene;

namespace Turnball.Engine.Tests.Physics;

/// <summary>A fresh world stepping exactly one physics step per frame, with helpers to place pieces.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public PhysicsFixture(bool gravity = false)
    {
        Host = new HeadlessHost { FrameLength = 0.02f };
        if (!gravity)
        {
            // Without gravity a piece moves only by the velocity it is given or by contacts, which
            // keeps expected positions simple.
            Host.World.Physics.Gravity = Vector3.Zero;
        }
    }

    public HeadlessHost Host { get; }

    public PhysicsWorld Physics => Host.World.Physics;

    public void Steps(int count) => Host.Step(count);

    public BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, string tag = SceneObject.Untagged)
    {
        var so = new SceneObject(name) { Tag = tag };
        so.Layer = layer;
        so.Transform.Position = position;
        return so.AddComponent(new BoxCollider { Size = size });
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0)
    {
        var so = new SceneObject(name);
        so.Layer = layer;
        so.Transform.Position = position;
        return so.AddComponent(new SphereCollider { Radius = radius });
    }

    public Body Ball(string name, Vector3 position, float radius, Vector3 velocity, int layer = 0)
    {
        var sphere = Sphere(name, position, radius, layer);
        // The collider is already on the object when the body joins it. Zero damping keeps the
        // given velocity from fading between steps.
        var body = sphere.SceneObject.AddComponent(new Body { LinearDamping = 0, AngularDamping = 0 });
        body.Velocity = velocity;
        return body;
    }

    public void Dispose() => Host.Dispose();
}
