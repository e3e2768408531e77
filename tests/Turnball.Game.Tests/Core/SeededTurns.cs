using System.Globalization;
using System.Numerics;
using Turnball.Content;
using Turnball.Engine.Core;
using Turnball.Engine.Hosting;
using Turnball.Engine.Input;
using Turnball.Engine.Physics;
using Turnball.Engine.Rendering;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.Replay;
using Turnball.Game.UI;
using Turnball.Game.UI.Settings;

namespace Turnball.Game.Tests.Core;

/// <summary>How a test hurries each turn of <see cref="SeededTurns"/>, from the start-turn tap on.</summary>
public enum Hurry
{
    None,
    Space,
    Pointer,
    Button,
}

/// <summary>When a test pauses each turn of <see cref="SeededTurns"/>: Escape, some frames, Escape again.</summary>
public enum PauseAt
{
    None,

    /// <summary>While the bots' plans show, before the launch.</summary>
    Reveal,

    /// <summary>Half a second into the turn.</summary>
    Turn,

    /// <summary>During a goal's replay (the settings opened from the HUD, as a click on the gear does).</summary>
    GoalReplay,

    /// <summary>After a goal's replay, while the pitch waits to be reset.</summary>
    ResetWait,
}

/// <summary>
/// A seeded match on a real level, played turn by turn with the same shots, with a stand-in for the
/// window's renderer so goals are shown again as in the window; each turn can be hurried or paused.
/// The journal notes every launch, goal and turn end with its frame and physics step, and the exact
/// poses at each end; the step journal leaves the frames out (a pause adds frames, never steps).
/// </summary>
internal sealed class SeededTurns : IDisposable
{
    private readonly Hurry _hurry;
    private readonly PauseAt _pauseAt;
    private bool _launched;
    private bool _stopped;
    private bool _over;
    private bool _stopThisFrame;
    private bool _goalThisTurn;

    public SeededTurns(int level, int seed, Hurry hurry = Hurry.None, PauseAt pauseAt = PauseAt.None)
    {
        _hurry = hurry;
        _pauseAt = pauseAt;
        Host = new HeadlessHost();
        Host.World.Screen.Resize(540, 960);
        GameScene.Build(Host.World, new GameOptions { Level = level, Seed = seed });
        Host.World.Renderer = new NoDrawing();
        FastForward = Host.World.FindFirstComponent<TurnFastForward>(includeInactive: true)!;
        Replay = Host.World.FindFirstComponent<MatchReplay>(includeInactive: true)!;

        // Subscribed after the scene, so these hear each event after the game's own listeners did.
        GameManager.onLevelPlay += () =>
        {
            _launched = true;
            Note($"play f{Time.FrameCount}", $"play step {Host.World.Time.StepCount}");
        };
        GameManager.onGoal += side =>
        {
            Goals++;
            _goalThisTurn = true;
            Note($"goal {side} f{Time.FrameCount}", $"goal {side} step {Host.World.Time.StepCount}");
        };
        GameManager.onLevelStop += () =>
        {
            _stopped = true;
            var poses = Poses();
            Note($"stop f{Time.FrameCount} step {Host.World.Time.StepCount}", $"stop step {Host.World.Time.StepCount}");
            Journal.Add(poses);
            StepJournal.Add(poses);
            _stopThisFrame = true;
        };
        GameManager.onLevelCompleted += () => _over = true;
        GameManager.onLevelFailed += () => _over = true;
    }

    public HeadlessHost Host { get; }

    public TurnFastForward FastForward { get; }

    public MatchReplay Replay { get; }

    public List<string> Journal { get; } = new();

    public List<string> StepJournal { get; } = new();

    public int Goals { get; private set; }

    public int GoalReplays { get; private set; }

    public int HostFrames { get; private set; }

    public int HurriedHostFrames { get; private set; }

    /// <summary>Host frames hurried while the bots' plans showed before a launch.</summary>
    public int HurriedRevealFrames { get; private set; }

    /// <summary>Host frames hurried while a goal was shown again.</summary>
    public int HurriedGoalReplayFrames { get; private set; }

    public bool ButtonShownBetweenTurns { get; private set; }

    /// <summary>Pauses taken, and what was seen to run on during them (steps, launches, turn ends, replay frames).</summary>
    public int Pauses { get; private set; }

    public List<string> RanOnWhilePaused { get; } = new();

    private static Level Level => LevelManager.Instance.CurrentLevel!;

    /// <summary>Plays at most <paramref name="turns"/> turns; stops two turns after the first goal.</summary>
    public void Play(int turns)
    {
        var afterGoal = 0;

        // The start screen's play button, as a player taps it; the in-game screen opens after it.
        Host.StepSeconds(1f);
        var started = false;
        GameManager.onLevelStarted += () => started = true;
        Host.QueueTap(Host.World.FindByName("TapToPlay")!.GetComponent<WidgetRect>()!.ScreenRect.Center);
        Frame(() => started);
        Host.StepSeconds(1f);
        GameConfig.Instance!.GamePlay.needScoreToWin = 10;
        for (var turn = 0; turn < turns && !_over; turn++)
        {
            Aim(8f + (turn % 3 * 4f));
            _launched = false;
            _stopped = false;
            _goalThisTurn = false;
            GameManager.Instance.OnBeforeLevelPlay();
            StartHurry();
            if (_pauseAt == PauseAt.Reveal)
            {
                Frame(5);
                Pause();
            }

            Frame(() => _launched);
            if (_pauseAt == PauseAt.Turn)
            {
                Frame(() => _stopped || _over || Host.World.Time.StepCount % 25 == 0);
                if (!_stopped && !_over)
                {
                    Pause();
                }
            }

            Frame(() => _stopped || _over || _goalThisTurn);
            if (_goalThisTurn && !_stopped && !_over)
            {
                Frame(() => _stopped || _over || Replay.Playing == ReplayKind.Goal);
                if (Replay.Playing == ReplayKind.Goal)
                {
                    GoalReplays++;
                    if (_pauseAt == PauseAt.GoalReplay)
                    {
                        Frame(10);
                        Pause();
                    }
                }

                var score = Level.GetComponent<CheckWinLoseGame>()!;
                Frame(() => _stopped || _over || (!score.IsWaitingForReplay && score.IsResetPending));
                if (_pauseAt == PauseAt.ResetWait && !_stopped && !_over)
                {
                    Frame(3);
                    Pause();
                }
            }

            Frame(() => _stopped || _over);
            EndHurry();
            Host.Step(2);
            ButtonShownBetweenTurns |= FastForward._button!.SceneObject.ActiveInHierarchy;
            if (Goals > 0 && ++afterGoal >= 2)
            {
                break;
            }
        }
    }

    /// <summary>
    /// The settings opened over the turn (Escape, or during a goal's replay, where Escape would end the
    /// replay, the HUD's gear), two seconds of frames, then Escape closes them.
    /// </summary>
    private void Pause()
    {
        var settings = Host.World.FindFirstComponent<Popup_Settings>(includeInactive: true)!;
        if (_pauseAt == PauseAt.GoalReplay)
        {
            HudManager.Instance.onSettingTap();
        }
        else
        {
            PressKey(Key.Escape);
        }

        Frame(() => TurnPause.IsPaused);
        Assert.True(settings.HoldsTurn);
        Pauses++;
        var steps = Host.World.Time.StepCount;
        var shown = Replay.ShownFrame;
        var launched = _launched;
        var stopped = _stopped;
        Frame(120);
        if (Host.World.Time.StepCount != steps)
        {
            RanOnWhilePaused.Add($"{Host.World.Time.StepCount - steps} steps");
        }

        if (_launched != launched || _stopped != stopped)
        {
            RanOnWhilePaused.Add("the turn launched or ended");
        }

        if (Replay.ShownFrame != shown)
        {
            RanOnWhilePaused.Add($"the replay went on from frame {shown} to {Replay.ShownFrame}");
        }

        if (FastForward.IsHurried)
        {
            RanOnWhilePaused.Add("hurried while paused");
        }

        PressKey(Key.Escape);
        Frame(() => !TurnPause.IsPaused);
    }

    private void PressKey(Key key) => Host.QueueInput(i => i.TapKey(key));

    private void Frame(int frames)
    {
        var end = HostFrames + frames;
        Frame(() => HostFrames >= end);
    }

    private void Frame(Func<bool> until)
    {
        for (var i = 0; i < 60 * 60 && !until(); i++)
        {
            var revealing = GameManager.Instance.IsStartOfPlayPending;
            Host.Step();
            HostFrames++;
            if (_stopThisFrame)
            {
                // What the player sees right after the end of the turn.
                _stopThisFrame = false;
                Journal.Add($"shown at {Host.World.Time.PlaySpeed}x");
            }

            var hurried = Host.World.Time.PlaySpeed > 1;
            HurriedHostFrames += hurried ? 1 : 0;
            HurriedRevealFrames += hurried && revealing ? 1 : 0;
            HurriedGoalReplayFrames += hurried && Replay.Playing == ReplayKind.Goal ? 1 : 0;
        }

        Assert.True(until(), string.Join(" | ", Journal));
    }

    private void Note(string withFrame, string withStep)
    {
        Journal.Add(withFrame);
        StepJournal.Add(withStep);
    }

    private void StartHurry()
    {
        switch (_hurry)
        {
            case Hurry.Space:
                Host.QueueInput(i => i.SetKeyHeld(Key.Space, true));
                break;
            case Hurry.Pointer:
                // Held on the grass by the side line, away from every piece.
                Host.QueuePress(new Vector2(30f, 480f));
                break;
            case Hurry.Button:
                Assert.True(FastForward._button!.SceneObject.ActiveInHierarchy, "the button shows from the start-turn tap");
                Host.QueueTap(FastForward._button.GetComponent<WidgetRect>()!.ScreenRect.Center);
                break;
        }
    }

    private void EndHurry()
    {
        switch (_hurry)
        {
            case Hurry.Space:
                Host.QueueInput(i => i.SetKeyHeld(Key.Space, false));
                break;
            case Hurry.Pointer:
                Host.QueueRelease(new Vector2(30f, 480f));
                break;
        }
    }

    private static void Aim(float power)
    {
        var ball = Level.GetComponentInChildren<SoftBall>()!.Transform.Position;
        foreach (var footballer in Level.footBallerPlayer)
        {
            var from = footballer.Transform.Position;
            var dir = new Vector3(ball.X - from.X, 0, ball.Z - from.Z);
            if (dir.LengthSquared() > 1e-6f)
            {
                footballer.SetForceVector(Vector3.Normalize(dir) * power);
            }
        }
    }

    /// <summary>Every body of the level, exactly: position, rotation and velocity.</summary>
    private static string Poses()
    {
        var parts = new List<string>();
        foreach (var body in Level.GetComponentsInChildren<Body>())
        {
            var t = body.Transform;
            parts.Add($"{body.SceneObject.Name} {Exact(t.Position)} {Exact(t.Rotation)} {Exact(body.Velocity)}");
        }

        return string.Join("; ", parts);
    }

    private static string Exact(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:R},{v.Y:R},{v.Z:R})");

    private static string Exact(Quaternion q) => string.Create(CultureInfo.InvariantCulture, $"({q.X:R},{q.Y:R},{q.Z:R},{q.W:R})");

    public void Dispose() => Host.Dispose();

    /// <summary>Something draws, as the window does, so goals are shown again; it shows nothing.</summary>
    private sealed class NoDrawing : IRenderer
    {
        public void Draw(World world)
        {
        }
    }
}
