/*
 * Checks, on a headless host, the components that fit the interface to the screen shape, then a
 * handful of small animated or counting widgets. A test builds its own little scene inside
 * _host.Build, lets simulated frames pass with Step or StepSeconds and reads the component back.
 * xUnit makes a new instance of the class per test case, so a fresh host comes with it and Dispose
 * ends it.
 */
using System.Numerics;
using Turnball.Engine.Hosting;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.UI.Fitting;

namespace Turnball.Game.Tests.UI.Fitting;

[Collection("World")]
public sealed class ScreenFittingTests : IDisposable
{
    /// <summary>
    /// Stands for a match value set by hand in the scene; a row that expects it back says
    /// TabletScaler leaves narrow screens as they were.
    /// </summary>
    private const float Edited = 0.3f;

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(1536, 2048, 1f)] // 4:3 portrait tablet
    [InlineData(1152, 1920, 0.5f)] // 5:3 portrait
    [InlineData(1080, 1920, Edited)] // 16:9 phone
    [InlineData(1080, 2160, Edited)] // 2:1 phone
    [InlineData(1920, 1080, 1f)] // any landscape window
    public void TabletScalerMatchesHeightOnSquarerScreens(int width, int height, float expected)
    {
        // The size is set before the build and no frame is stepped after it, so the choice must
        // already be made when Build returns.
        _host.World.Screen.Resize(width, height);
        CanvasScaler scaler = null!;
        _host.Build(_ =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            scaler = canvas.AddComponent<CanvasScaler>();
            scaler.MatchWidthOrHeight = Edited;
            canvas.AddComponent<TabletScaler>();
        });

        Assert.Equal(expected, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void TabletScalerChoosesAgainWhenTheWindowChangesShapeSoTheOverlaysKeepTheirSize()
    {
        _host.World.Screen.Resize(540, 960);
        CanvasScaler scaler = null!;
        _host.Build(_ =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            scaler = canvas.AddComponent<CanvasScaler>();
            scaler.ReferenceResolution = new Vector2(1080, 1920);
            scaler.MatchWidthOrHeight = Edited;
            canvas.AddComponent<TabletScaler>();
        });
        _host.Step();
        var phone = scaler.ScaleFactorFor(540, 960);

        // Full screen on a desktop monitor: scaled by the height, not by the width (which would make it 3.6 times the size).
        _host.World.Screen.Resize(1920, 1080);
        _host.Step();
        Assert.Equal(1f, scaler.MatchWidthOrHeight);
        // At 540 by 960 the factor is 0.5. By height it is now 1080 / 1920 = 0.5625, and 0.5625 /
        // 0.5 = 1.125 lies inside the range.
        Assert.InRange(scaler.ScaleFactorFor(1920, 1080) / phone, 0.9f, 1.3f);

        // Back at the phone shape the hand-set 0.3 has to return, so the scaler must remember it
        // and not keep the 1 used for landscape.
        _host.World.Screen.Resize(540, 960);
        _host.Step();
        Assert.Equal(Edited, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void SafeAreaAnchorsThePanelInsideTheFreePartOfTheScreen()
    {
        _host.World.Screen.Resize(1080, 1920);
        // Laid out as x, y, width, height: 96 / 1920 = 0.05 for the lower anchor and (96 + 1728) /
        // 1920 = 0.95 for the upper one.
        _host.World.Screen.SafeArea = new Vector4(0, 96, 1080, 1728);
        WidgetRect panel = null!;
        _host.Build(_ =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            var so = new SceneObject("Panel", canvas.Transform);
            panel = so.AddComponent<WidgetRect>();
            so.AddComponent<SafeArea>();
        });

        Assert.Equal(new Vector2(0, 0.05f), panel.AnchorMin);
        Assert.Equal(new Vector2(1, 0.95f), panel.AnchorMax);
    }

    /// <summary>
    /// The rates 128, 32 and 8 are powers of two, so their frame lengths are exact floats and no
    /// rounding blurs the average.
    /// </summary>
    [Theory]
    [InlineData(1f / 128f, "99", "green")] // beyond two digits
    [InlineData(1f / 32f, "32", "yellow")]
    [InlineData(1f / 8f, "08", "red")]
    public void FpsDisplayShowsTwoDigitsInTheColourOfTheRateReached(float frameLength, string expectedText, string expectedColour)
    {
        var colours = new Dictionary<string, Engine.Mathx.Color>
        {
            ["green"] = Engine.Mathx.Color.FromHex("#3E9F4A"),
            ["yellow"] = Engine.Mathx.Color.FromHex("#F2C628"),
            ["red"] = Engine.Mathx.Color.FromHex("#E0402E"),
        };
        Text label = null!;
        _host.Build(_ =>
        {
            var so = new SceneObject("Fps");
            label = so.AddComponent<Text>();
            so.AddComponent<FpsCounter>()._frameRange = 30;
            var display = so.AddComponent<FpsDisplay>();
            // Minimum rates per colour: 128 reaches 50, 32 misses 50 but reaches 25, and 8 is left
            // with 0.
            display._fpsColors = new[]
            {
                new FPSColor(colours["green"], 50),
                new FPSColor(colours["yellow"], 25),
                new FPSColor(colours["red"], 0),
            };
        });

        // A full buffer of equal frames averages to exactly their rate.
        _host.Step(30, frameLength);

        Assert.Equal(expectedText, label.Value);
        Assert.Equal(colours[expectedColour], label.Color);
    }

    [Fact]
    public void FpsCountsReportsFramesPerRealSecond()
    {
        FPSCounts counts = null!;
        Text label = null!;
        _host.Build(_ =>
        {
            var so = new SceneObject("Fps");
            label = so.AddComponent<Text>();
            counts = so.AddComponent<FPSCounts>();
        });

        // Forty frames of 1/64 s make 0.625 s, so a reading has to appear before a whole second
        // has gone by.
        _host.Step(40, 1f / 64f);

        Assert.Equal(64, counts.FramesPerSec);
        Assert.Equal("FPS: 64", label.Value);
    }

    /// <summary>
    /// A jump is 360 / 5 = 72 degrees in the negative direction: one has happened after 0.6 s, two
    /// after 1.1 s, none while disabled.
    /// </summary>
    [Theory]
    [InlineData(true, 0.6f, -72f)]
    [InlineData(true, 1.1f, -144f)]
    [InlineData(false, 1.1f, 0f)]
    public void SpinnerJumpsAFifthOfATurnPerStep(bool enabled, float seconds, float expectedDegrees)
    {
        Simplerotate spinner = null!;
        _host.Build(_ =>
        {
            var so = new SceneObject("Spinner");
            so.AddComponent<WidgetRect>();
            spinner = so.AddComponent<Simplerotate>();
            spinner._enabled = enabled;
        });

        _host.StepSeconds(seconds);

        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, expectedDegrees * MathF.PI / 180f);
        // A dot product near 1 means equal rotations; this bound lets through roughly half a
        // degree.
        Assert.True(Quaternion.Dot(expected, spinner.Transform.LocalRotation) > 0.99999f);
    }

    [Fact]
    public void CurvePathRunsOnceToTheLastPointAndStopsWhenAsked()
    {
        TweenCurvePath path = null!;
        _host.Build(_ =>
        {
            path = new SceneObject("Camera").AddComponent<TweenCurvePath>();
            path.m_PathValues = new[] { new Vector3(0, 5, -8), new Vector3(4, 6, -6), new Vector3(8, 5, -8) };
            path.m_LoopDuration = 1f;
        });
        _host.Step();
        path.StartCameraMove();

        // Longer than the one-second run, so the path must have ended and rest exactly on its last
        // point.
        _host.StepSeconds(1.2f);
        Assert.Equal(new Vector3(8, 5, -8), path.Transform.Position);

        path.StartCameraLoop();
        _host.StepSeconds(0.3f);
        path.StopMove();
        var stopped = path.Transform.Position;
        _host.StepSeconds(0.3f);
        Assert.Equal(stopped, path.Transform.Position);
    }

    [Fact]
    public void PlayNowButtonBreathesOutAndBackEndlessly()
    {
        SceneObject button = null!;
        _host.Build(_ =>
        {
            var panel = new SceneObject("Creative");
            button = new SceneObject("PlayNow", panel.Transform);
            var logo = panel.AddComponent<CreativeLogo>();
            logo.m_ButtonScaleValue = 1.2f;
            logo.m_TimeBetweenScaling = 0.5f;
        });
        _host.Step();

        var widest = 1f;
        // 150 frames at the default 60 a second are 2.5 s; with 0.5 s per direction the peaks fall
        // at 0.5, 1.5 and 2.5 s.
        for (var i = 0; i < 150; i++)
        {
            _host.Step();
            widest = Math.Max(widest, button.Transform.LocalScale.X);
        }

        Assert.Equal(1.2f, widest, 2);

        // Two and a half seconds in, the third breath is at its widest.
        Assert.Equal(1.2f, button.Transform.LocalScale.X, 1);
    }
}
