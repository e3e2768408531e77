using System.Collections;
using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Input;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.Replay;
using Turnball.Game.UI.Settings;

namespace Turnball.Game.Tests.Replay;

/// <summary>The last turn shown again: exactly what the physics did, and nothing of the match touched.</summary>
[Collection("World")]
public sealed class TurnReplayTests
{
    /// <summary>
    /// A turn on a level with turning blades, every footballer shooting; the poses each physics step left
    /// are noted as the physics wrote them. Then R: the frame drawn while the replay shows step k holds
    /// the poses of step k, bit for bit, at normal speed and in slow motion (tapped on at the start).
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFrameDrawnForStepKShowsThePhysicsPosesOfStepK(bool slowMotion)
    {
        using var rig = new ReplayRig(5);
        GameConfig.Instance!.GamePlay.needScoreToWin = 10;
        var pieces = ReplayRig.Pieces();
        var turn = new List<(Vector3[] P, Quaternion[] R)>();
        var noting = false;
        List<string>? lastStep = null;
        void Note()
        {
            var p = new Vector3[pieces.Count];
            var r = new Quaternion[pieces.Count];
            for (var i = 0; i < pieces.Count; i++)
            {
                p[i] = pieces[i].Position;
                r[i] = pieces[i].Rotation;
            }

            turn.Add((p, r));
        }

        IEnumerator AfterEveryStep()
        {
            while (true)
            {
                yield return Wait.NextPhysicsStep;
                lastStep = Locals(pieces);
                if (noting)
                {
                    Note();
                }
            }
        }

        GameManager.onLevelPlay += () =>
        {
            noting = true;
            Note();
        };
        GameManager.onLevelStop += () => noting = false;
        rig.Host.World.Routines.Start(AfterEveryStep());

        ReplayRig.AimAtBall(9f);
        rig.LaunchTurn();
        rig.FinishTurn();
        Assert.True(turn.Count > 50, $"a turn of {turn.Count} steps");
        Assert.Equal(turn.Count, rig.Replay.Recording.FrameCount);

        var score = (ReplayRig.Level.GetComponent<CheckWinLoseGame>()!.ScorePlayer, ReplayRig.Level.GetComponent<CheckWinLoseGame>()!.ScoreBot);
        var drawn = new NotingRenderer(pieces);
        rig.Host.World.Renderer = drawn;
        Assert.True(rig.Host.World.FindByName("ButtonReplay")!.ActiveInHierarchy);

        // The pieces still creep after the turn's end: what counts is where the last step left them.
        rig.PressKey(Key.R);
        Assert.Equal(ReplayKind.Turn, rig.Replay.Playing);
        var before = lastStep;
        var steps = rig.Host.World.Time.StepCount;
        Assert.False(rig.Host.World.FindByName("ButtonReplay")!.ActiveInHierarchy);
        if (slowMotion)
        {
            rig.TapScreen();
        }

        Assert.Equal(slowMotion, rig.Replay.IsSlowMotion);
        Assert.True(rig.Host.RunUntil(() => !rig.Replay.IsPlaying, 60 * 120), "the replay ended");

        // Nothing was simulated while it showed.
        Assert.Equal(steps, rig.Host.World.Time.StepCount);
        var shown = new SortedSet<int>();
        var between = 0;
        foreach (var f in drawn.Frames)
        {
            if (f.Kind != ReplayKind.Turn)
            {
                continue;
            }

            var k = (int)Math.Round(f.Frame);
            if (Math.Abs(f.Frame - k) > 1e-6)
            {
                between++;
                continue;
            }

            Assert.True(shown.Add(k), $"step {k} drawn twice");
            for (var i = 0; i < pieces.Count; i++)
            {
                Assert.Equal(turn[k].P[i], f.Positions[i]);
                Assert.Equal(turn[k].R[i], f.Rotations[i]);
            }
        }

        Assert.Equal(Enumerable.Range(0, turn.Count), shown);
        Assert.Equal(slowMotion, between > 0);

        // The pieces stand where they stood, to the last bit, and the match is as it was.
        Assert.Equal(before, Locals(pieces));
        Assert.Equal(score, (ReplayRig.Level.GetComponent<CheckWinLoseGame>()!.ScorePlayer, ReplayRig.Level.GetComponent<CheckWinLoseGame>()!.ScoreBot));
        Assert.True(rig.Host.World.FindFirstComponent<FootBallerForce>()!.IsAimAllowed);
        rig.Host.Step(2);
        Assert.True(rig.Host.World.FindByName("ButtonReplay")!.ActiveInHierarchy, "it can be shown again");
        Assert.Equal(steps + 2, rig.Host.World.Time.StepCount);
    }

    [Fact]
    public void AReplayEndsOnROrSkipAndIsNoLongerOfferedOnceTheNextTurnStarts()
    {
        using var rig = new ReplayRig(3);
        GameConfig.Instance!.GamePlay.needScoreToWin = 10;
        ReplayRig.AimAtBall(7f);
        rig.LaunchTurn();
        rig.FinishTurn();

        rig.TapWidget("ButtonReplay");
        Assert.Equal(ReplayKind.Turn, rig.Replay.Playing);
        rig.Host.Step(10);
        rig.PressKey(Key.R);
        Assert.False(rig.Replay.IsPlaying);

        rig.Host.Step(2);
        rig.PressKey(Key.R);
        rig.Host.Step(10);
        Assert.True(rig.Replay.IsPlaying);
        rig.TapWidget("ButtonSkip");
        Assert.False(rig.Replay.IsPlaying);

        // Escape and Enter end it and do nothing else: no pause, no next turn.
        var starts = 0;
        GameManager.onLevelBeforePlay += () => starts++;
        foreach (var key in new[] { Key.Escape, Key.Enter })
        {
            rig.Host.Step(2);
            rig.PressKey(Key.R);
            Assert.True(rig.Replay.IsPlaying);
            rig.Host.Step(5);
            rig.PressKey(key);
            Assert.False(rig.Replay.IsPlaying);
            rig.Host.Step(90);
            Assert.Equal(0, starts);
            Assert.False(rig.Host.World.FindFirstComponent<Popup_Settings>(includeInactive: true)!.IsShown, $"{key} opened the settings");
        }

        // A new turn: the old one is no longer offered, and R does nothing until it has ended.
        rig.LaunchTurn();
        Assert.False(rig.Replay.CanReplayTurn);
        rig.PressKey(Key.R);
        Assert.False(rig.Replay.IsPlaying);
        rig.FinishTurn();
        Assert.True(rig.Replay.CanReplayTurn);
    }

    /// <summary>
    /// Recording a step's poses, and the frames of a playback (slow motion and the overlay included),
    /// make no garbage once warm. (A running turn's own frames are measured by the frame benches.)
    /// </summary>
    [Fact]
    public void RecordingAndPlayingBackAllocateNothingPerFrame()
    {
        using var rig = new ReplayRig(5);
        GameConfig.Instance!.GamePlay.needScoreToWin = 10;
        rig.Host.World.Renderer = new QuietRenderer();
        ReplayRig.AimAtBall(9f);
        rig.LaunchTurn();
        rig.Host.Step(10);
        var recording = rig.Replay.Recording;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < recording.Capacity + 5; i++)
        {
            recording.Record();
        }

        var recorded = GC.GetAllocatedBytesForCurrentThread() - before;
        rig.FinishTurn();

        rig.PressKey(Key.R);
        rig.Host.Step(10);
        rig.TapScreen();
        rig.Host.Step(5);
        before = GC.GetAllocatedBytesForCurrentThread();
        rig.Host.Step(20);
        var playing = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(rig.Replay.IsPlaying);
        Assert.Equal((0L, 0L), (recorded, playing));
    }

    private sealed class QuietRenderer : IRenderer
    {
        public void Draw(World world)
        {
        }
    }

    private static List<string> Locals(List<Transform> pieces)
    {
        var list = new List<string>();
        foreach (var t in pieces)
        {
            list.Add($"{t.SceneObject.Name} {t.LocalPosition:R} {t.LocalRotation:R} {t.LocalScale:R}");
        }

        return list;
    }
}
