using System.Numerics;
using Turnball.Content;
using Turnball.Engine.Core;
using Turnball.Engine.Hosting;
using Turnball.Engine.Input;
using Turnball.Engine.Physics;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.Replay;

namespace Turnball.Game.Tests.Replay;

/// <summary>
/// The real game on one level, one physics step per frame, played through its screens; with a stand-in
/// for the window's renderer that notes what each drawn frame shows, so "something draws" when a test
/// wants it to.
/// </summary>
internal sealed class ReplayRig : IDisposable
{
    /// <param name="seed">The run's seed: what the bots and the gifts do.</param>
    /// <param name="goalsToWin">Goals a match takes, set before the match starts (as shipped when null).</param>
    public ReplayRig(int level, bool friend = false, int seed = 7, int? goalsToWin = null)
    {
        Host.FrameLength = 0.02f;
        Host.World.Screen.Resize(540, 960);
        GameScene.Build(Host.World, new GameOptions { Level = level, Seed = seed });
        if (goalsToWin is { } goals)
        {
            GameConfig.Instance!.GamePlay.needScoreToWin = goals;
        }

        Replay = Host.World.FindFirstComponent<MatchReplay>()!;
        GameManager.onLevelPlay += () => Launched = true;
        GameManager.onLevelStop += () => Stops++;
        GameManager.onUpdateScore += (p, b) =>
        {
            if (NotesScores)
            {
                Scores.Add($"{p}:{b} at step {Host.World.Time.StepCount}");
            }
        };
        Host.StepSeconds(1f);
        var started = false;
        GameManager.onLevelStarted += () => started = true;
        if (friend)
        {
            TapWidget("OpponentFriend");
            Host.StepSeconds(0.4f);
        }

        TapWidget("TapToPlay");
        Assert.True(Host.RunUntil(() => started, 300));
        Host.StepSeconds(1f);
    }

    public HeadlessHost Host { get; } = new();

    public MatchReplay Replay { get; }

    public bool Launched { get; private set; }

    public int Stops { get; private set; }

    public List<string> Scores { get; } = new();

    /// <summary>Whether each score published is noted in <see cref="Scores"/> (off where a test counts what play allocates).</summary>
    public bool NotesScores { get; set; } = true;

    public static Level Level => LevelManager.Instance.CurrentLevel!;

    public static Transform Ball => Level.GetComponentInChildren<SoftBall>()!.Transform;

    /// <summary>The parts a replay moves, as the physics and the scene know them: every body of the level.</summary>
    public static List<Transform> Pieces()
    {
        var list = new List<Transform>();
        foreach (var body in Level.GetComponentsInChildren<Body>(true))
        {
            list.Add(body.Transform);
        }

        return list;
    }

    public void TapWidget(string name)
    {
        QueueTapOn(name);
        Host.FlushInput();
    }

    /// <summary>Queues a tap on a widget, for the frames played next to take.</summary>
    public void QueueTapOn(string name)
    {
        var rect = Host.World.FindByName(name)!.GetComponent<WidgetRect>()!;
        Host.QueueTap(rect.ScreenRect.Center);
    }

    public void TapScreen() => TapAt(new Vector2(270f, 480f));

    public void TapAt(Vector2 pixels)
    {
        Host.QueueTap(pixels);
        Host.FlushInput();
    }

    public void PressKey(Key key)
    {
        Host.QueueInput(i => i.TapKey(key));
        Host.FlushInput();
    }

    /// <summary>Every footballer of the player shoots at the ball, as hard as given.</summary>
    public static void AimAtBall(float power)
    {
        var ball = Ball.Position;
        foreach (var footballer in Level.footBallerPlayer)
        {
            var from = footballer.Transform.Position;
            var dir = new Vector3(ball.X - from.X, 0, ball.Z - from.Z);
            footballer.SetForceVector(Vector3.Normalize(dir) * power);
        }
    }

    /// <summary>Taps PLAY TURN and waits for the launch.</summary>
    public void LaunchTurn()
    {
        Launched = false;
        TapWidget("ButtonTapToStart");
        Assert.True(Host.RunUntil(() => Launched, 200), "the turn launched");
    }

    /// <summary>Plays frames until the turn has ended (the start-turn button is back).</summary>
    public void FinishTurn()
    {
        var stops = Stops;
        Assert.True(Host.RunUntil(() => Stops > stops, 60 * 60), "the turn ended");
        Host.Step(2);
    }

    /// <summary>Puts the ball just over the line of one goal of the level, so the next step scores there.</summary>
    public static void PutBallIn(string goalName)
    {
        var inside = InsideGoal(goalName);
        Ball.SceneObject.GetComponent<Body>()!.MovePosition(new Vector3(inside.X, Ball.Position.Y, inside.Z));
    }

    /// <summary>A spot just over the line of one goal of the level.</summary>
    public static Vector3 InsideGoal(string goalName)
    {
        var goal = Level.SceneObject.Transform.Find(goalName)!;
        var outward = Vector3.Transform(Vector3.UnitZ, goal.Rotation);
        return goal.Position + (outward * 0.85f);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Stands in for the window's renderer: notes, for every drawn frame, the frame a replay shows and where the pieces stand.</summary>
internal sealed class NotingRenderer(IReadOnlyList<Transform> pieces) : IRenderer
{
    public List<(ReplayKind Kind, double Frame, Vector3[] Positions, Quaternion[] Rotations)> Frames { get; } = new();

    public void Draw(World world)
    {
        var replay = world.FindFirstComponent<MatchReplay>()!;
        var positions = new Vector3[pieces.Count];
        var rotations = new Quaternion[pieces.Count];
        for (var i = 0; i < pieces.Count; i++)
        {
            positions[i] = pieces[i].Position;
            rotations[i] = pieces[i].Rotation;
        }

        Frames.Add((replay.Playing, replay.ShownFrame, positions, rotations));
    }
}
