/*
 * Proves that fast-forward changes only how many host frames a turn takes. SeededTurns plays a
 * match with fixed shots and writes a journal of game frames, physics steps, goals and exact body
 * poses, while separately counting the host frames spent. The main test plays one match at normal
 * speed and one hurried, then requires equal journals and fewer host frames. For each turn, Play
 * aims, launches, starts the hurry, waits for the stop and ends the hurry. Event handlers set
 * flags that Frame polls between host steps.
 */
using System.Globalization;
using System.Numerics;
using Turnball.Content;
using Turnball.Engine.Core;
using Turnball.Engine.Hosting;
using Turnball.Engine.Input;
using Turnball.Engine.Physics;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Match;

namespace Turnball.Game.Tests.Core;

/// <summary>Hurrying a turn changes how soon it ends, never how it ends.</summary>
[Collection("World")]
public sealed class TurnFastForwardTests
{
    public enum Hurry
    {
        None,
        Space,
        Pointer,
        Button,
    }

    /// <summary>
    /// A seeded match on a real level, played turn by turn with the same shots; the chosen way of
    /// hurrying is used in every turn once the shots are launched.
    /// </summary>
    private sealed class SeededTurns : IDisposable
    {
        private readonly Hurry _hurry;
        /// <summary>
        /// Play clears _launched and _stopped before each turn, while _over stays set once the
        /// match has ended.
        /// </summary>
        private bool _launched;
        private bool _stopped;
        private bool _over;
        /// <summary>
        /// Set by the goal and stop handlers during a host step and cleared by Frame after it, so
        /// the speed is noted once per step even if both events fall in it.
        /// </summary>
        private bool _eventThisFrame;

        public SeededTurns(int level, int seed, Hurry hurry)
        {
            _hurry = hurry;
            Host = new HeadlessHost();
            // The size is fixed before the scene is built because the held pointer uses absolute
            // pixels: (30, 480) is near the left edge at half of the 960 height.
            Host.World.Screen.Resize(540, 960);
            GameScene.Build(Host.World, new GameOptions { Level = level, Seed = seed });
            FastForward = Host.World.FindFirstComponent<TurnFastForward>(includeInactive: true)!;

            // Subscribed after the scene, so these hear each event after the fast-forward did.
            GameManager.onLevelPlay += () =>
            {
                _launched = true;
                // Time.FrameCount counts frames of play, not host steps, so the number must match
                // between a normal and a hurried run.
                Journal.Add($"play f{Time.FrameCount}");
            };
            GameManager.onGoal += side =>
            {
                Goals++;
                Journal.Add($"goal {side} f{Time.FrameCount}");
                _eventThisFrame = true;
            };
            GameManager.onLevelStop += () =>
            {
                _stopped = true;
                Journal.Add($"stop f{Time.FrameCount} step {Host.World.Time.StepCount}");
                Journal.Add(Poses());
                _eventThisFrame = true;
            };
            GameManager.onLevelCompleted += () => _over = true;
            GameManager.onLevelFailed += () => _over = true;
        }

        public HeadlessHost Host { get; }

        public TurnFastForward FastForward { get; }

        public List<string> Journal { get; } = new();

        public int Goals { get; private set; }

        /// <summary>
        /// Counts only the steps made inside Frame. The fixed waits in Play are the same in every
        /// run and are left out.
        /// </summary>
        public int HostFrames { get; private set; }

        public int HurriedHostFrames { get; private set; }

        public bool ButtonShownBetweenTurns { get; private set; }

        private static Level Level => LevelManager.Instance.CurrentLevel!;

        /// <summary>Plays at most <paramref name="turns"/> turns; stops two turns after the first goal.</summary>
        public void Play(int turns)
        {
            // The turn that scores already counts as one: with a goal in turn 4 this is 1 after
            // turn 4 and 2 after turn 5, where the loop ends.
            var afterGoal = 0;
            // The start screen's play button, as a player taps it; the in-game screen opens after it.
            Host.StepSeconds(1f);
            var started = false;
            GameManager.onLevelStarted += () => started = true;
            Host.QueueTap(Host.World.FindByName("TapToPlay")!.GetComponent<WidgetRect>()!.ScreenRect.Center);
            Frame(() => started);
            Host.StepSeconds(1f);
            // Raised so that a first goal does not win the match, and play goes on through the
            // reset after it.
            GameConfig.Instance!.GamePlay.needScoreToWin = 10;
            for (var turn = 0; turn < turns && !_over; turn++)
            {
                // Power cycles through 8, 12 and 16, which varies the turns yet stays the same in
                // each run.
                Aim(8f + (turn % 3 * 4f));
                // Both flags must be cleared before the launch; left set from the last turn, they
                // would make the Frame calls below return without stepping.
                _launched = false;
                _stopped = false;
                GameManager.Instance.OnBeforeLevelPlay();
                Frame(() => _launched);
                // Hurrying starts only after the launch, since the button is not there to tap
                // before the turn runs.
                StartHurry();
                Frame(() => _stopped || _over);
                EndHurry();
                // Two frames let the released input and the button's visibility settle before the
                // button is looked at.
                Host.Step(2);
                ButtonShownBetweenTurns |= FastForward._button!.SceneObject.ActiveInHierarchy;
                if (Goals > 0 && ++afterGoal >= 2)
                {
                    break;
                }
            }
        }

        private void Frame(Func<bool> until)
        {
            // The condition is tested before each step, so one that already holds costs no frame.
            // The limit is 3600 host frames; reaching it fails the assertion below, with the
            // journal as the message.
            for (var i = 0; i < 60 * 60 && !until(); i++)
            {
                Host.Step();
                HostFrames++;
                if (_eventThisFrame)
                {
                    // What the player sees right after a goal or the end of the turn.
                    _eventThisFrame = false;
                    Journal.Add($"shown at {Host.World.Time.PlaySpeed}x");
                }

                // Sampled after the step, so a frame in which a goal or stop put the speed back to
                // 1 is not counted as hurried.
                HurriedHostFrames += Host.World.Time.PlaySpeed > 1 ? 1 : 0;
            }

            Assert.True(until(), string.Join(" | ", Journal));
        }

        private void StartHurry()
        {
            // Space and the pointer stay held until EndHurry, while the button gets one tap. With
            // None no case matches and the turn runs at normal speed.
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
                    Assert.True(FastForward._button!.SceneObject.ActiveInHierarchy, "the button shows once the turn runs");
                    Host.QueueTap(FastForward._button.GetComponent<WidgetRect>()!.ScreenRect.Center);
                    break;
            }
        }

        private void EndHurry()
        {
            // The button has no case because its tap needs no release; its hurry has to end with
            // the turn by itself, which the main test checks through IsHurried.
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
                // Height is ignored, so the shot lies flat. A ball 3 along X and 4 along Z from
                // the footballer gives (0.6, 0, 0.8), and power 8 makes that (4.8, 0, 6.4).
                var dir = new Vector3(ball.X - from.X, 0, ball.Z - from.Z);
                // A footballer standing on the ball has no direction; normalising a zero vector
                // would give NaN, so that piece keeps the force it has.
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
            // The text depends on the order in which bodies are found, so two runs compare equal
            // only if that order is the same as well.
            foreach (var body in Level.GetComponentsInChildren<Body>())
            {
                var t = body.Transform;
                parts.Add($"{body.SceneObject.Name} {Exact(t.Position)} {Exact(t.Rotation)} {Exact(body.Velocity)}");
            }

            return string.Join("; ", parts);
        }

        /// <summary>
        /// The R format writes a float so that it reads back as the same value, so even a tiny
        /// drift makes the journals differ. The invariant culture keeps the text independent of the
        /// machine.
        /// </summary>
        private static string Exact(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:R},{v.Y:R},{v.Z:R})");

        private static string Exact(Quaternion q) => string.Create(CultureInfo.InvariantCulture, $"({q.X:R},{q.Y:R},{q.Z:R},{q.W:R})");

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(Hurry.Space)]
    [InlineData(Hurry.Pointer)]
    [InlineData(Hurry.Button)]
    public void AHurriedSeededMatchEndsEveryTurnInTheSamePosesAsAtNormalSpeed(Hurry hurry)
    {
        List<string> normal;
        int normalFrames;
        // The normal run is disposed before the hurried one is built, because both use the same
        // static managers and events. Its journal list stays usable afterwards.
        using (var run = new SeededTurns(level: 1, seed: 2, Hurry.None))
        {
            run.Play(turns: 16);
            normal = run.Journal;
            normalFrames = run.HostFrames;
            // Guards the baseline: if this run were hurried as well, equal journals would prove
            // nothing.
            Assert.Equal(0, run.HurriedHostFrames);

            // The seed gives a goal, so the reset after a goal is in the comparison too.
            Assert.True(run.Goals > 0, string.Join(" | ", normal));
        }

        using var hurried = new SeededTurns(level: 1, seed: 2, hurry);
        hurried.Play(turns: 16);

        // Same frames of play, same steps, same poses at every turn's end; speed back to 1 at each goal and end.
        Assert.Equal(normal, hurried.Journal);
        Assert.DoesNotContain(hurried.Journal, line => line.StartsWith("shown at 3x", StringComparison.Ordinal));
        Assert.True(hurried.HurriedHostFrames > 0);
        // Asks for at least a fifth fewer host frames, so a hurry that lasts only a moment does
        // not pass.
        Assert.True(hurried.HostFrames < normalFrames * 0.8f, $"{hurried.HostFrames} host frames hurried, {normalFrames} at normal speed");
        Assert.False(hurried.ButtonShownBetweenTurns);
        Assert.False(hurried.FastForward.IsHurried);
    }

    [Fact]
    public void TheButtonTogglesOnlyWhileATurnRuns()
    {
        using var run = new SeededTurns(level: 1, seed: 5, Hurry.None);
        // One full turn is played first, which leaves the match between turns with the board at
        // rest.
        run.Play(turns: 1);
        var ff = run.FastForward;

        // Between turns a tap does nothing and nothing is hurried.
        ff.Toggle();
        Assert.False(ff.Toggled);
        Assert.False(ff.IsHurried);

        var footballer = LevelManager.Instance.CurrentLevel!.footBallerPlayer[0];
        footballer.SetForceVector(new Vector3(6f, 0f, 20f));
        GameManager.Instance.OnBeforeLevelPlay();
        // The launch is not immediate, so the test waits up to 200 frames for the turn to allow
        // hurrying.
        Assert.True(run.Host.RunUntil(() => ff.CanHurry, 200));
        Assert.True(ff._button!.SceneObject.ActiveInHierarchy);
        // Toggled on and then off within one turn, with a frame after each so that the component
        // can act on the change.
        ff.Toggle();
        run.Host.Step();
        Assert.True(ff.IsHurried);
        ff.Toggle();
        run.Host.Step();
        Assert.False(ff.IsHurried);
    }
}
