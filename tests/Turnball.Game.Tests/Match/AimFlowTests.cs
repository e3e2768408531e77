using System.Numerics;
using Turnball.Content;
using Turnball.Engine.Hosting;
using Turnball.Engine.Rendering;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Tests.Match;

/// <summary>Aiming on the real first level, through the real touch area.</summary>
[Collection("World")]
public sealed class AimFlowTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly FootBallerForce _aim;
    private readonly FootBallPlayer _footballer;
    private readonly SliderColorChange _slider;

    public AimFlowTests()
    {
        _host.World.Screen.Resize(540, 960);
        // The level and the seed are fixed, so each test meets the same layout.
        GameScene.Build(_host.World, new GameOptions { Level = 1, Seed = 3 });
        _host.StepSeconds(1f);
        var started = false;
        // Subscribed before the tap, so that the event cannot be missed.
        GameManager.onLevelStarted += () => started = true;
        var play = _host.World.FindByName("TapToPlay")!.GetComponent<WidgetRect>()!;
        _host.QueueTap(play.ScreenRect.Center);
        _host.FlushInput();
        // Up to 180 frames for the level to start; a failure here points at the start of the game
        // and not at aiming.
        Assert.True(_host.RunUntil(() => started, 180));
        _host.StepSeconds(1f);
        // Looked up only now, because CurrentLevel and its footballers are needed and the level
        // has just started.
        _aim = _host.World.FindFirstComponent<FootBallerForce>()!;
        _footballer = LevelManager.Instance.CurrentLevel!.footBallerPlayer[0];
        _slider = _aim._powerSlider!;
    }

    public void Dispose() => _host.Dispose();

    private static Vector2 ScreenOf(Vector3 world)
    {
        // Works with the main camera as it is at the time of the call, so points must be computed
        // again after the camera or the window changes. The depth is dropped.
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Raised 0.7 above the footballer's position so that the press lands on its body. Worked out
    /// on each read, so it follows a turned camera.
    /// </summary>
    private Vector2 OnFootballer => ScreenOf(_footballer.Transform.Position + new Vector3(0f, 0.7f, 0f));

    private void Drag(Vector2 from, Vector2 to)
    {
        _host.QueueDrag(from, to, 10);
        _host.FlushInput();
        _host.Step(2);
    }

    /// <summary>A drag held still at its end before the release, so a physics step sees exactly that point.</summary>
    private void Pull(Vector2 from, Vector2 to)
    {
        _host.QueuePress(from);
        for (var f = 1; f <= 10; f++)
        {
            _host.QueueMove(Vector2.Lerp(from, to, f / 10f));
        }

        // The idle frames come before the release, while the pointer is still pressed at the end
        // point.
        _host.QueueIdle(3);
        _host.QueueRelease(to);
        _host.FlushInput();
        _host.Step(2);
    }

    [Fact]
    public void PressAndReleaseWithoutADragStoresNoShotAndHidesTheSlider()
    {
        // Start and end are the same point, so the press picks the footballer but the pull has no
        // length.
        Drag(OnFootballer, OnFootballer);

        Assert.False(_aim.IsPicked);
        Assert.False(_aim.IsPickedForSlider);
        Assert.Equal(Vector3.Zero, _footballer.ForceVector);
        Assert.False(_slider.SceneObject.ActiveSelf);
    }

    [Fact]
    public void SliderChangesTheReleasedShotAndZeroLeavesNoHorizontalForce()
    {
        // Straight back along z, so the shot goes forward with practically no sideways part.
        var behind = _footballer.Transform.Position - new Vector3(0f, 0f, 2f);
        Drag(OnFootballer, ScreenOf(behind));
        Assert.True(_aim.IsPickedForSlider);
        Assert.True(_slider.SceneObject.ActiveSelf);
        var shot = _footballer.ForceVector;
        Assert.True(shot.Z > 0f, $"shot {shot}");
        // With the whole force along z, the slider's value and shot.Z are the same number to one
        // decimal.
        Assert.Equal(shot.Z, _slider.slider!.Value, 1);

        _slider.SetValue(0f);

        Assert.Equal(0f, _footballer.ForceVector.X, 4);
        Assert.Equal(0f, _footballer.ForceVector.Z, 4);
        // Power scales only the horizontal part; the height stays at that of the centre of mass,
        // even with no power at all.
        Assert.Equal(_footballer.PosCenterMass.Y, _footballer.ForceVector.Y, 4);
    }

    [Fact]
    public void StartTapLocksAimingAndHidesTheSlider()
    {
        var behind = _footballer.Transform.Position - new Vector3(0f, 0f, 2f);
        Drag(OnFootballer, ScreenOf(behind));
        var shot = _footballer.ForceVector;

        GameManager.Instance.OnBeforeLevelPlay();
        Assert.False(_aim.IsAimAllowed);
        Assert.False(_slider.SceneObject.ActiveSelf);
        // Ends one metre to the side of the first drag, so if it were accepted the stored shot
        // would change.
        Drag(OnFootballer, ScreenOf(behind - new Vector3(1f, 0f, 0f)));

        Assert.False(_aim.IsPicked);
        Assert.Equal(shot, _footballer.ForceVector);
    }

    [Theory]
    [InlineData(0.1f, 0f, false)]
    [InlineData(0.5f, 0f, false)]
    [InlineData(1f, 0f, false)]
    [InlineData(0.1f, 0.85f, true)]
    [InlineData(0.5f, 0.85f, true)]
    [InlineData(0.8f, 0.85f, true)]
    [InlineData(1f, 0.85f, true)]
    public void TheArrowFollowsTheSliderAtEveryPowerWithTheConfiguredShortestLengthAndColour(float share, float shortest, bool byPower)
    {
        var gamePlay = GameConfig.Instance!.GamePlay;
        var path = _footballer.drawPath!;
        var plain = path._arrowMaterial!.Color;

        // A first aim with the other colour rule, so a change of the rule in play is seen to reach the next aim.
        gamePlay.shotLineColourByPower = !byPower;
        Drag(OnFootballer, ScreenOf(_footballer.Transform.Position - new Vector3(0f, 0f, 1f)));
        gamePlay.minShotLineLength = shortest;
        gamePlay.shotLineColourByPower = byPower;
        var behind = _footballer.Transform.Position - new Vector3(0f, 0f, 2f);
        Drag(OnFootballer, ScreenOf(behind));
        _slider.SetValue(share * gamePlay.maxDistanceForce * gamePlay.forcePower);

        // The pull line reaches back as far as a drag of that strength would, in metres.
        var pull = path.FirstLine!.GetPosition(0).DistanceWitoutY(path.FirstLine.GetPosition(1));
        Assert.Equal(share * gamePlay.maxDistanceForce, pull, 2);

        // Half the pull, never shorter than the configured shortest line, so the arrow grows with the power.
        var shot = path.SecondLine!.GetPosition(0).DistanceWitoutY(path.SecondLine.GetPosition(1));
        Assert.Equal(MathF.Max(shortest, MathF.Min(0.5f * pull, gamePlay.clampLineForwardDist)), shot, 2);

        // Coloured by power: yellow when soft, red at full length, like the slider; otherwise the line's own colour.
        var expected = byPower ? Engine.Mathx.Color.Lerp(path._softColor!.Value, path._hardColor!.Value, shot / gamePlay.clampLineForwardDist) : plain;
        foreach (var c in new[] { path.SecondLine.EndColor, path._arrowMaterial!.Color })
        {
            Assert.Equal(expected.R, c.R, 3);
            Assert.Equal(expected.G, c.G, 3);
            Assert.Equal(expected.B, c.B, 3);
        }
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(-90f)]
    public void TheSamePullWithTheCameraTurnedGivesTheSameShotTurned(float degrees)
    {
        // The pull on the screen, from the footballer: down and a little to the right.
        var pull = new Vector2(50f, -160f);
        // Pull and not Drag, since the two shots are compared to within half a percent.
        Pull(OnFootballer, OnFootballer + pull);
        var before = _footballer.ForceVector;
        Assert.True(before.Z > 1f, $"shot {before}");

        // Turn the camera about the vertical through the footballer: it stays where it was on the screen.
        var cam = Camera.Main!.Transform;
        var turn = Engine.Mathx.MathUtil.FromEulerDegrees(0f, degrees, 0f);
        var pivot = _footballer.Transform.Position;
        // The camera's offset from the footballer is turned and added back, so its distance and
        // height stay as they were.
        cam.Position = pivot + Vector3.Transform(cam.Position - pivot, turn);
        // The turn is on the left, so it applies after the camera's own rotation and about the
        // world's vertical, not the camera's tilted one.
        cam.Rotation = turn * cam.Rotation;
        Pull(OnFootballer, OnFootballer + pull);

        Assert.Same(_footballer, _aim.PickedPlayer);
        // Only the horizontal part is turned and compared here; the height must be unchanged and
        // is checked on its own.
        var expected = Vector3.Transform(new Vector3(before.X, 0f, before.Z), turn);
        var after = _footballer.ForceVector;
        var miss = new Vector2(after.X - expected.X, after.Z - expected.Z).Length();
        Assert.True(miss < expected.Length() * 0.005f, $"shot {after}, turned from {before}");
        Assert.Equal(before.Y, after.Y, 3);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void TheSamePullOnThePitchGivesTheSameShotInATallAndAWideWindow(int width, int height)
    {
        // Back toward the player's goal and a little aside: down a tall screen, to the left across a wide one.
        var to = _footballer.Transform.Position + new Vector3(0.4f, 0f, -1.5f);
        // Kept for the check that the two pulls really run along different sides of the screen. It
        // has to be computed before the window is resized.
        var tallPull = ScreenOf(to) - ScreenOf(_footballer.Transform.Position);
        Pull(OnFootballer, ScreenOf(to));
        Assert.Same(_footballer, _aim.PickedPlayer);
        var tall = _footballer.ForceVector;
        var tallPower = _slider.slider!.Value;

        // The point on the ground's face the pull ended at, so the wide pull ends there too.
        to = _aim.LastPoint;

        _host.World.Screen.Resize(width, height);
        // One frame lets the camera fit the new window before ScreenOf is used again.
        _host.Step(1);
        var widePull = ScreenOf(to) - ScreenOf(_footballer.Transform.Position);
        Pull(OnFootballer, ScreenOf(to));

        // Along the pitch, the pull on the screen turned a quarter with the view (y up: down the screen is -y).
        Assert.True(tallPull.Y < -2f * MathF.Abs(tallPull.X) && widePull.X < -2f * MathF.Abs(widePull.Y), $"pulled {tallPull} tall, {widePull} wide");
        Assert.Same(_footballer, _aim.PickedPlayer);
        var wide = _footballer.ForceVector;
        // Compared in world coordinates with no rotation applied: the same ground point must give
        // the same shot, whatever the view.
        Assert.True(Vector3.Distance(tall, wide) < tall.Length() * 0.005f, $"shot {wide} wide, {tall} tall");
        Assert.Equal(tallPower, _slider.slider.Value, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-90f)]
    [InlineData(180f)]
    public void AtEveryTurnOfTheViewATapSelectsAndAPullDownTheScreenShootsUpIt(float degrees)
    {
        var fit = _host.World.FindFirstComponent<Content.Levels.PitchCameraFit>()!;
        fit.Turn = degrees;
        // In this tall window the yaw is the turn alone, and it takes effect at once, without a
        // frame in between.
        Assert.Equal(degrees, fit.Yaw);

        // A tap first, then the pull, so selecting and aiming are both tried in the turned view.
        Drag(OnFootballer, OnFootballer);
        Pull(OnFootballer, OnFootballer + new Vector2(0f, -150f));

        Assert.Same(_footballer, _aim.PickedPlayer);
        var shot = _footballer.ForceVector;
        var from = _footballer.Transform.Position;
        // A point half a metre along the shot is projected, because the world direction says
        // nothing about the screen once the view is turned.
        var onScreen = ScreenOf(from + (Vector3.Normalize(new Vector3(shot.X, 0f, shot.Z)) * 0.5f)) - ScreenOf(from);
        // With x given first, Atan2 measures from straight up: (0, 1) gives 0 degrees and (1, 0)
        // gives 90, to the right.
        var angle = MathF.Atan2(onScreen.X, onScreen.Y) * 180f / MathF.PI;
        Assert.True(MathF.Abs(angle) < 1f, $"the shot goes {angle:0.0} degrees off straight up the screen");
        Assert.True(_slider.slider!.Value > 0f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBallGuideShowsOnlyWhileTheAimedRunMeetsTheBall(bool footballerPath)
    {
        GameConfig.Instance!.GamePlay.aimFootballerPathGuide = footballerPath;
        var guide = _host.World.FindFirstComponent<BallGuide>()!;
        var ball = LevelManager.Instance.CurrentLevel!.GetComponentInChildren<SoftBall>()!;
        var from = _footballer.Transform.Position;
        var towardBall = Vector3.Normalize(new Vector3(ball.Transform.Position.X - from.X, 0f, ball.Transform.Position.Z - from.Z));
        Assert.False(guide.IsShown);

        Drag(OnFootballer, ScreenOf(from - (towardBall * 3f)));
        Assert.True(guide.IsShown);
        var first = guide._line!.GetPosition(0);
        Assert.True(first.DistanceWitoutY(ball.Transform.Position) < 0.01f, $"the guide starts at {first}");

        // With the footballer's own way: from the footballer to its touch of the ball, marked.
        Assert.Equal(footballerPath, guide.IsPathShown);
        Assert.Equal(footballerPath, guide.IsTouchShown);
        if (footballerPath)
        {
            Assert.True(guide._pathLine!.GetPosition(0).DistanceWitoutY(from) < 0.01f);
            Assert.True(guide._touchMark!.Transform.Position.DistanceWitoutY(ball.Transform.Position) < 0.6f);
        }

        // Aimed away from the ball: no ball guide (the footballer's way still, with no touch).
        var sideways = new Vector3(towardBall.Z, 0f, -towardBall.X);
        Drag(OnFootballer, ScreenOf(from + (sideways * 3f)));
        Assert.False(guide.IsShown);
        Assert.Equal(footballerPath, guide.IsPathShown);
        Assert.False(guide.IsTouchShown);

        Drag(OnFootballer, ScreenOf(from - (towardBall * 3f)));
        GameManager.Instance.OnBeforeLevelPlay();
        _host.Step(1);
        Assert.False(guide.IsShown);
        Assert.False(guide.IsPathShown || guide.IsTouchShown);
    }

    [Theory]
    [InlineData(540, 960, 0f)]
    [InlineData(540, 960, 90f)]
    [InlineData(540, 960, 180f)]
    [InlineData(1280, 720, 0f)]
    [InlineData(1280, 720, 90f)]
    [InlineData(1280, 720, 180f)]
    public void TheDrawnAimLiesOnTheScreensLineThroughThePointerAndTheFootballer(int width, int height, float turn)
    {
        _host.World.Screen.Resize(width, height);
        var fit = _host.World.FindFirstComponent<Content.Levels.PitchCameraFit>()!;
        fit.Turn = turn;
        _host.Step(1);
        var gamePlay = GameConfig.Instance!.GamePlay;
        var path = _footballer.drawPath!;
        var pos = _footballer.Transform.Position;

        // Where the player sees the footballer: the middle of its body, where the shipped configuration draws through.
        var middle = _footballer.GetComponent<Engine.Physics.CapsuleCollider>()!.Center.Y;
        Assert.Equal(middle, gamePlay.aimSightHeight, 3);
        var seen = ScreenOf(pos + new Vector3(0f, middle, 0f));
        foreach (var pull in new[] { new Vector2(60f, -140f), new Vector2(-130f, -50f), new Vector2(25f, 70f), new Vector2(-30f, -35f) })
        {
            var pointer = seen + pull;
            Pull(seen, pointer);
            Assert.Same(_footballer, _aim.PickedPlayer);

            // The shot is still aimed from the point on the grass under the pointer.
            Assert.True(Vector2.Distance(ScreenOf(_aim.LastPoint), pointer) < 1f, $"aimed from {ScreenOf(_aim.LastPoint)}, pointer at {pointer}");
            var shot = _footballer.ForceVector;
            var away = FootBallerForce.AwayFrom(_aim.LastPoint, pos);
            Assert.True(Vector2.Distance(Vector2.Normalize(new Vector2(shot.X, shot.Z)), Vector2.Normalize(new Vector2(away.X, away.Z))) < 1e-3f);

            // Every drawn point of the shot line and the arrow on the screen's line through pointer and footballer, beyond the footballer.
            var along = Vector2.Normalize(seen - pointer);
            var points = new[] { path.SecondLine!.GetPosition(0), path.SecondLine.GetPosition(1), path.PointArrow!.Transform.Position, path.FirstLine!.GetPosition(0) };
            for (var i = 0; i < points.Length; i++)
            {
                var p = ScreenOf(points[i]) - seen;
                var off = (p.X * along.Y) - (p.Y * along.X);
                Assert.True(MathF.Abs(off) < 1.5f, $"point {i} of the aim is {off:0.0} px off the drag's line (pull {pull})");
            }

            // The pull line ends at the pointer (a hair over the grass, so it is not lost in it).
            Assert.True(Vector2.Distance(ScreenOf(path.FirstLine.GetPosition(1)), pointer) < 3f);

            var tip = Vector2.Dot(ScreenOf(path.PointArrow.Transform.Position) - seen, along);
            Assert.True(tip > 5f, $"the arrow is {tip:0.0} px along the drag beyond the footballer (pull {pull})");

            // Its shadow on the grass is the shot's direction.
            var arrowAcross = path.PointArrow.Transform.Position - pos;
            Assert.True(Vector2.Distance(Vector2.Normalize(new Vector2(arrowAcross.X, arrowAcross.Z)), Vector2.Normalize(new Vector2(shot.X, shot.Z))) < 1e-3f);
        }
    }
}
