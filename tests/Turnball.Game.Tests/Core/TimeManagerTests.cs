/*
 * Checks how TimeManager moves its time scale towards a target, frame by frame, with rates set in
 * code. The scene field is initialised before the constructor body runs, so the configuration is
 * registered when TimeManager is added.
 */
using Turnball.Engine.Scene;
using Turnball.Game.Core;

namespace Turnball.Game.Tests.Core;

[Collection("World")]
public sealed class TimeManagerTests : IDisposable
{
    private readonly ManagersScene _scene = new(c =>
    {
        c.GamePlay.DefaultTimeScale = 1;
        c.GamePlay.TimeSpeedToSlow = 2;
        c.GamePlay.TimeSpeedToDefault = 600;
    });

    private readonly TimeManager _time;

    public TimeManagerTests()
    {
        _time = new SceneObject("Time").AddComponent<TimeManager>();
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void SlowMotionClosesAThirtiethOfTheGapPerFrameAtSixtyFramesPerSecond()
    {
        _scene.Host.Step();
        Assert.Equal(1f, _time._MyTimeScale);

        _time.SetSlowMo(0.2f);
        _scene.Host.Step();

        Assert.False(_time.TimeRun);
        // A rate of 2 per second over 1/60 s closes 1/30 of the gap from 1 to 0.2, so the scale is
        // 1 - 0.8/30, about 0.973.
        Assert.Equal(1f - (0.8f / 30f), _time._MyTimeScale, 4);
        Assert.Equal(1f / 60f, _time.MyDelta, 5);
    }

    [Fact]
    public void ARateBeyondOneFrameJumpsStraightToNormalSpeed()
    {
        _time.SetSlowMo(0.2f);
        _scene.Host.Step(120);

        _time.SetDefaultTimeScale();
        _scene.Host.Step();

        Assert.True(_time.TimeRun);
        // A rate of 600 gives a factor of 10 per frame. Unlimited, that would overshoot far past
        // 1, so the exact 1 shows that the step is capped at the target.
        Assert.Equal(1f, _time._MyTimeScale);
    }
}
