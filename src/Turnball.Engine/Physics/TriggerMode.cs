namespace Turnball.Engine.Physics;

/// <summary>Whether a cast sees trigger volumes.</summary>
public enum TriggerMode
{
    /// <summary>As <see cref="PhysicsWorld.QueriesHitTriggers"/> says.</summary>
    UseGlobal,

    Ignore,

    Collide,
}
