using Turnball.Engine.Core;

namespace Turnball.Engine.Physics;

/// <summary>The physics of one world (placeholder until the physics layer lands).</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly World _world;

    internal PhysicsWorld(World world)
    {
        _world = world;
    }

    internal World World => _world;

    internal void Simulate(float dt)
    {
    }

    internal void DispatchCallbacks()
    {
    }

    public void Dispose()
    {
    }
}
