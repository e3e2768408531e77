using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Mathx;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.UI.Tutorial;
using static Turnball.Content.UI.UiWidgets;

namespace Turnball.Content.UI;

/// <summary>
/// Builds the tutorial overlay (message card, hand, line on the pitch) and one step per tutorial
/// number: the hand presses on the level's footballer and pulls back away from the ball, the way a
/// shot at the ball is aimed.
/// </summary>
public static class TutorialBuilder
{
    /// <summary>Over the pitch, under every popup (a popup's backdrop covers it); nothing in it takes a press.</summary>
    public const int SortOrder = 5;

    /// <summary>How far the hand pulls back from the footballer (metres on the pitch).</summary>
    public const float PullBack = 2.4f;

    public const float StepSeconds = 1.6f;

    /// <summary>The line lies just over the grass.</summary>
    public const float LineHeight = 0.05f;

    private static readonly string[] s_messages =
    [
        "Press your player, pull back and let go!",
        "Press your player, pull back, let go.\nThen tap PLAY TURN!",
        "Pull back away from the ball to hit it.\nThen tap PLAY TURN!",
    ];

    public static Tutorial Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var so = new SceneObject(world, "TutorialCanvas");
        so.AddComponent<Canvas>().SortOrder = SortOrder;
        var scaler = so.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(UiStyle.ReferenceWidth, UiStyle.ReferenceHeight);
        scaler.MatchWidthOrHeight = 1f;
        scaler.Expand = true;

        var holder = Stretched("Holder", so.Transform);
        // Along the bottom edge under the start-turn button it names, so the far goal the player
        // aims at stays in view.
        var card = Panel("MessagePanel", holder.Transform, new Vector2(0f, 42f), new Vector2(500f, 70f), UiStyle.Panel.WithAlpha(0.94f), 22f, anchor: new Vector2(0.5f, 0f));
        card.TakesPointer = false;
        Label("TextL", card.Transform, string.Empty, Vector2.Zero, new Vector2(480f, 62f), UiStyle.BodySize - 3f, UiStyle.Ink).TakesPointer = false;

        // The fingertip is the hand's pivot, so it sits exactly on the path.
        var hand = Rect("Hand", holder.Transform, Vector2.Zero, new Vector2(92f, 92f), Vector2.Zero);
        hand.Pivot = new Vector2(0.45f, 0.95f);
        hand.SceneObject.AddComponent(new Image { Picture = UiPictures.Hand, TakesPointer = false, PreserveAspect = true });

        var line = so.AddComponent<Polyline>();
        line.UseWorldSpace = true;
        line.Width = 0.14f;
        line.StartColor = Color.White.WithAlpha(0.9f);
        line.EndColor = UiStyle.GoldLight.WithAlpha(0.9f);
        line.PositionCount = 0;

        var tutorial = so.AddComponent(new Tutorial { _linePosZ = LineHeight });
        tutorial._pointsTutor = BuildSteps(world);
        return tutorial;
    }

    /// <summary>
    /// Steps indexed by tutorial number; the scene points live under one root of their own, placed
    /// from the first tutorial level that uses each number.
    /// </summary>
    private static List<PointsHand> BuildSteps(World world)
    {
        var levels = world.FindAllComponents<Level>(includeInactive: true);
        var count = 1;
        foreach (var level in levels)
        {
            if (level.isTutor)
            {
                count = Math.Max(count, level.NumbTutor + 1);
            }
        }

        var steps = new List<PointsHand>(count);
        for (var i = 0; i < count; i++)
        {
            steps.Add(new PointsHand { mumbTutor = i, Message = MessageFor(i), duration = StepSeconds });
        }

        var root = new SceneObject(world, "TutorialPoints");
        foreach (var level in levels)
        {
            var n = level.NumbTutor;
            if (!level.isTutor || n < 0 || steps[n].startPoint is not null)
            {
                continue;
            }

            // From the level's start spots: its pieces are built only when it is first played.
            if (level.GetComponent<Levels.LevelSpots>() is not { FirstFootballer: { } first } spots)
            {
                continue;
            }

            var from = Flat(level.Transform.TransformPoint(first));
            var target = Flat(level.Transform.TransformPoint(spots.Ball));
            var toBall = target - from;
            var dir = toBall.LengthSquared() > 1e-6f ? Vector3.Normalize(toBall) : Vector3.UnitZ;

            var stepRoot = new SceneObject(world, "Step" + n, root.Transform);
            var start = Point("Start", stepRoot, from);
            var path = new List<SceneObject>
            {
                Point("Path0", stepRoot, from - (dir * PullBack * 0.5f)),
                Point("Path1", stepRoot, from - (dir * PullBack)),
            };

            var step = steps[n];
            step.startPoint = start;
            step.pointsPath = path;
            steps[n] = step;
        }

        return steps;
    }

    private static string MessageFor(int number) => s_messages[Math.Min(number, s_messages.Length - 1)];

    private static Vector3 Flat(Vector3 p) => new(p.X, 0f, p.Z);

    private static SceneObject Point(string name, SceneObject parent, Vector3 position)
    {
        var so = new SceneObject(parent.World, name, parent.Transform);
        so.Transform.Position = position;
        return so;
    }
}
