using Turnball.Engine.Scene;

namespace Turnball.Engine.Physics;

/// <summary>A collision shape on a scene object (placeholder until the physics layer lands).</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
}
