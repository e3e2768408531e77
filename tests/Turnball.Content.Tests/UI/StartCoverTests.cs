/*
 * Plays the start screen headless and checks when the transition cover lets input through. Each
 * test builds level 1 with a fixed seed, then steps the host until the start popup is shown. Two
 * tests act while the start-up cover is still visible and expect the level to start from a tap or
 * from Enter. The third waits for that cover to go, loads a level and expects the new cover to
 * catch the tap position until it is gone.
 */
using Turnball.Engine.Hosting;
using Turnball.Engine.Input;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.UI;

namespace Turnball.Content.Tests.UI;

/// <summary>The start-up cover fades over a start screen that already answers; a load's cover holds input.</summary>
[Collection("World")]
public sealed class StartCoverTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public StartCoverTests()
    {
        _host.World.Screen.Resize(540, 960);
        GameScene.Build(_host.World, new GameOptions { Level = 1, Seed = 7 });
    }

    public void Dispose() => _host.Dispose();

    private Popup_LevelStart Start => _host.World.FindFirstComponent<Popup_LevelStart>(true)!;

    /// <summary>Steps until the start popup shows, and says whether the cover was still fading then.</summary>
    private bool StartPopupUnderTheCover()
    {
        Assert.True(_host.RunUntil(() => Start.IsShown, 60), "no start popup");
        // The alpha must be well above zero, because the fade goes on while the input is being
        // delivered.
        return GameTransition.Instance.m_Background!.SceneObject.ActiveInHierarchy && GameTransition.Instance.Alpha > 0.2f;
    }

    [Fact]
    public void APlayTapWhileTheStartCoverFadesStartsTheLevel()
    {
        Assert.True(StartPopupUnderTheCover(), "the cover was gone before the start popup showed");
        var started = false;
        GameManager.onLevelStarted += () => started = true;
        var play = Start.m_TapToStart!.GetComponent<WidgetRect>()!;
        _host.QueueTap(play.ScreenRect.Center);
        _host.FlushInput();
        // Checked after the tap has been delivered: without it, a tap landing on an uncovered
        // screen would pass the test and prove nothing.
        Assert.True(GameTransition.Instance.Alpha > 0.1f, "the tap came after the fade");
        Assert.True(_host.RunUntil(() => started, 120), "the tap under the fading cover was held");
    }

    [Fact]
    public void EnterWhileTheStartCoverFadesStartsTheLevel()
    {
        Assert.True(StartPopupUnderTheCover());
        var started = false;
        GameManager.onLevelStarted += () => started = true;
        _host.QueueInput(i => i.TapKey(Key.Enter));
        _host.Step(1);
        Assert.True(_host.RunUntil(() => started, 120), "Enter under the fading cover was held");
    }

    [Fact]
    public void TheCoverOfALevelLoadHoldsTapsUntilItIsGone()
    {
        // The start-up cover has to be gone first, or the checks below could be looking at it and
        // not at the load's cover.
        Assert.True(_host.RunUntil(() => Start.IsShown && !GameTransition.Instance.m_Background!.SceneObject.ActiveInHierarchy, 120));
        GameManager.Instance.LoadLevel();
        _host.Step(3);
        Assert.True(GameTransition.Instance.HoldsInput);
        // The ray goes through the Play button's centre, so hitting a child of the transition
        // shows that the cover lies over the button.
        var raycast = UiSystem.For(_host.World).Raycast(Start.m_TapToStart!.GetComponent<WidgetRect>()!.ScreenRect.Center);
        Assert.True(raycast is not null && raycast.Transform.IsChildOf(GameTransition.Instance.SceneObject.Transform), "a tap went under a load's cover");

        Assert.True(_host.RunUntil(() => !GameTransition.Instance.m_Background!.SceneObject.ActiveInHierarchy, 120));
        Assert.False(GameTransition.Instance.HoldsInput);
    }
}
