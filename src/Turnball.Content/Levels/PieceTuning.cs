namespace Turnball.Content.Levels;

/// <summary>
/// Physical sizes and behaviour of the pieces, tuned with the shot values of the configuration: a full
/// shot crosses the pitch in about a second and a turn settles within a few seconds.
/// </summary>
public static class PieceTuning
{
    // Pieces glide a hair above the grass with their height locked, so nothing can hop a wall.
    public const float Hover = 0.02f;

    public const float FootballerRadius = 0.38f;
    public const float FootballerHeight = 1.3f;
    public const float FootballerMass = 1f;
    public const float FootballerDamping = 1.3f;

    public const float BallRadius = 0.3f;
    public const float BallMass = 0.5f;
    public const float BallDamping = 0.9f;

    public const float WallHeight = 0.8f;
    public const float WallThickness = 0.35f;
    public const float GoalDepth = 1.1f;
    public const float GoalHeight = 1.0f;

    /// <summary>Half the span of a corner blade: the radius it sweeps, and of its collider.</summary>
    public const float BladeLength = 0.85f;

    public const float BladeArmWidth = 0.2f;

    /// <summary>How far a blade's tip reaches from the corner's centre, the arm's width included.</summary>
    public static float BladeReach => MathF.Sqrt((BladeLength * BladeLength) + (BladeArmWidth * BladeArmWidth * 0.25f));

    /// <summary>Height of aim lines and arrows above the grass.</summary>
    public const float AimHeight = 0.04f;
}
