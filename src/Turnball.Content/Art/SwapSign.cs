using System.Numerics;
using Turnball.Engine.Mathx;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Game.Core;

namespace Turnball.Content.Art;

/// <summary>
/// What a goal shows while the goals are swapped (its "TextWhoGoal" child): the goal mouth framed and
/// its floor washed in the colour of the side that now scores there (the side that defends it), and
/// over it a ring of that colour with the white swap arrows. Blue over the player's own goal and
/// orange over the bots' make it plain which net counts for whom.
/// </summary>
public static class SwapSign
{
    public static readonly Material Player = new(Palette.Player) { Name = "SwapPlayer", Unlit = true };
    public static readonly Material Bot = new(Palette.Bot) { Name = "SwapBot", Unlit = true };
    public static readonly Material PlayerFloor = new(Palette.Player.WithAlpha(0.45f)) { Name = "SwapPlayerFloor", Unlit = true, Transparent = true };
    public static readonly Material BotFloor = new(Palette.Bot.WithAlpha(0.45f)) { Name = "SwapBotFloor", Unlit = true, Transparent = true };
    public static readonly Material Arrows = new(Color.White) { Name = "SwapArrows", Unlit = true };

    /// <summary>Builds the hidden sign under <paramref name="goal"/> (local +z points out of the pitch).</summary>
    public static SceneObject Build(Transform goal, GoalGateType side, float goalWidth, float goalDepth, float goalHeight)
    {
        ArgumentNullException.ThrowIfNull(goal);
        var colour = side == GoalGateType.Player ? Player : Bot;
        var floor = side == GoalGateType.Player ? PlayerFloor : BotFloor;
        var sign = new SceneObject("TextWhoGoal", goal);

        // The frame: posts and crossbar a size up from the white ones, so the mouth reads in the colour.
        foreach (var sx in new[] { -1f, 1f })
        {
            var post = new SceneObject("FramePost", sign.Transform);
            post.Transform.LocalPosition = new Vector3(sx * ((goalWidth * 0.5f) + 0.04f), goalHeight * 0.5f, 0.06f);
            post.AddComponent(new MeshRenderer { Mesh = MeshFactory.Cylinder(0.11f, goalHeight + 0.04f, 12), Material = colour });
        }

        var bar = new SceneObject("FrameBar", sign.Transform);
        bar.Transform.LocalPosition = new Vector3(0f, goalHeight, 0.06f);
        bar.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, 0f, 90f);
        bar.AddComponent(new MeshRenderer { Mesh = MeshFactory.Cylinder(0.11f, goalWidth + 0.3f, 12), Material = colour });

        var wash = new SceneObject("Floor", sign.Transform);
        wash.Transform.LocalPosition = new Vector3(0f, 0.03f, goalDepth * 0.5f);
        wash.AddComponent(new MeshRenderer { Mesh = MeshFactory.Plane(goalWidth, goalDepth), Material = floor });

        // The badge over the goal: a ring with the two turning arrows.
        var badge = new SceneObject("Badge", sign.Transform);
        badge.Transform.LocalPosition = new Vector3(0f, goalHeight + 0.9f, 0.4f);
        var ring = new SceneObject("Ring", badge.Transform);
        ring.Transform.LocalRotation = MathUtil.FromEulerDegrees(90f, 0f, 0f);
        ring.AddComponent(new MeshRenderer { Mesh = MeshFactory.Torus(0.4f, 0.1f, 24, 8), Material = colour });
        foreach (var sx in new[] { -1f, 1f })
        {
            var tip = new SceneObject("Arrow", badge.Transform);
            tip.Transform.LocalPosition = new Vector3(sx * 0.4f, 0f, 0f);
            tip.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, 0f, sx < 0 ? 180f : 0f);
            tip.AddComponent(new MeshRenderer { Mesh = MeshFactory.Cone(0.17f, 0.3f, 12), Material = Arrows });
        }

        sign.SetActive(false);
        return sign;
    }
}
