using Turnball.Engine.Physics;

namespace Turnball.Content.Levels;

/// <summary>
/// The physics layers of the match, named in one place, with who collides with whom. Casts find the
/// pitch (ground), the player's footballers (target) and the ball by these layers.
/// </summary>
public static class GameLayers
{
    public const int Ground = 9;
    public const int Target = 8;
    public const int Ball = 10;
    public const int Bots = 12;
    public const int Ghost = 11;
    public const int Walls = 13;
    public const int Goals = 14;
    public const int Gifts = 15;

    /// <summary>The roofs of the goals: only the ball meets them.</summary>
    public const int GoalRoof = 16;

    /// <summary>What keeps the footballers and bots out of the goals: only they meet it, the ball passes.</summary>
    public const int GoalKeepOut = 17;

    internal static int GroundMask => 1 << Ground;

    internal static int TargetMask => 1 << Target;

    internal static int BallMask => 1 << Ball;

    internal static int GhostMask => 1 << Ghost;

    internal static int BotsMask => 1 << Bots;

    /// <summary>Names the layers and sets the collision matrix of the world's physics.</summary>
    public static void Apply(PhysicsWorld physics)
    {
        ArgumentNullException.ThrowIfNull(physics);
        Layers.SetName(Ground, "ground");
        Layers.SetName(Target, "target");
        Layers.SetName(Ball, "ball");
        Layers.SetName(Bots, "bots");
        Layers.SetName(Ghost, "ghost");
        Layers.SetName(Walls, "walls");
        Layers.SetName(Goals, "goals");
        Layers.SetName(Gifts, "gifts");
        Layers.SetName(GoalRoof, "goal roofs");
        Layers.SetName(GoalKeepOut, "goal keep-outs");

        // A ghost passes through the other footballers, the bots and the ball, but keeps to the walls.
        physics.SetLayerCollision(Ghost, Target, false);
        physics.SetLayerCollision(Ghost, Ball, false);
        physics.SetLayerCollision(Ghost, Bots, false);
        physics.SetLayerCollision(Ghost, Ghost, false);

        // Gifts are picked up by the player's footballers only; nothing bounces off them.
        physics.SetLayerCollision(Gifts, Ball, false);
        physics.SetLayerCollision(Gifts, Bots, false);
        physics.SetLayerCollision(Gifts, Walls, false);
        physics.SetLayerCollision(Gifts, Ground, false);

        for (var layer = 0; layer < Layers.Count; layer++)
        {
            physics.SetLayerCollision(GoalRoof, layer, layer == Ball);
            physics.SetLayerCollision(GoalKeepOut, layer, layer is Target or Bots or Ghost);
        }
    }
}
