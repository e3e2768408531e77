using Turnball.Engine.Physics;

namespace Turnball.Game.Bots;

/// <summary>One sweep of the bot's capsule: whether it counts as a hit and, if so, what it touched.</summary>
public readonly struct CastResult
{
    public static readonly CastResult None;

    public CastResult(RaycastHit hit)
    {
        IsHit = true;
        Hit = hit;
    }

    public bool IsHit { get; }

    /// <summary>Point, surface normal and collider of the hit; meaningless when <see cref="IsHit"/> is false.</summary>
    public RaycastHit Hit { get; }
}
