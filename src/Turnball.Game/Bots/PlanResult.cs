using System.Numerics;

namespace Turnball.Game.Bots;

/// <summary>A planned shot: the direction to run in and how long the path to the ball is.</summary>
public readonly struct PlanResult
{
    /// <summary>No shot: (false, zero vector, 0).</summary>
    public static readonly PlanResult Failed;

    public PlanResult(Vector3 direction, float length)
    {
        Found = true;
        Direction = direction;
        Length = length;
    }

    public bool Found { get; }

    public Vector3 Direction { get; }

    /// <summary>Ground-plane length of the whole path, bounces included; sets the shot's power.</summary>
    public float Length { get; }

    public override string ToString() => Found ? $"plan {Direction} over {Length:0.###}" : "no plan";
}
