/*
 * Checks, in a running match at several window sizes, that the REPLAY button and its caption stay
 * clear of the widgets around them. Both tests start a match, hand out a power-up, call
 * OnBeforeLevelPlay and wait until the power-up and REPLAY buttons are active together; only then
 * do they read screen rectangles, which Overlap compares in pairs.
 */
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Busters;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.Tests.UI.Settings;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Tests.Replay;

/// <summary>The REPLAY button beside the start-turn button, and the power-up's tip card opened next to it.</summary>
[Collection("World")]
public sealed class ReplayButtonTests
{
    /// <summary>
    /// Min and Max put the edges in order first, so a rectangle whose X lies beyond its XMax still
    /// compares correctly. The comparison is strict: spans of 0 to 100 and 100 to 200 give 100 &lt;
    /// 100, so touching edges do not count as an overlap.
    /// </summary>
    private static bool Overlap(SceneObject a, SceneObject b)
    {
        var r = a.GetComponent<WidgetRect>()!.ScreenRect;
        var s = b.GetComponent<WidgetRect>()!.ScreenRect;
        return MathF.Max(MathF.Min(r.X, r.XMax), MathF.Min(s.X, s.XMax)) < MathF.Min(MathF.Max(r.X, r.XMax), MathF.Max(s.X, s.XMax))
            && MathF.Max(MathF.Min(r.Y, r.YMax), MathF.Min(s.Y, s.YMax)) < MathF.Min(MathF.Max(r.Y, r.YMax), MathF.Max(s.Y, s.YMax));
    }

    [Theory]
    [InlineData(540, 960, BusterAction.BubbleGum)]
    [InlineData(540, 960, BusterAction.SwapGoal)]
    [InlineData(1280, 720, BusterAction.BubbleGum)]
    [InlineData(1920, 1080, BusterAction.SwapGoal)]
    public void TheOpenTipCardIsNotCoveredByTheReplayButtonWhichComesBackWhenTheCardCloses(int width, int height, BusterAction held)
    {
        using var game = new GameScreens(width: width, height: height);
        game.StartMatch();
        // The gift has to be in the level before the wait below, which needs the power-up's button
        // to be active as well as REPLAY.
        LevelManager.Instance.CurrentLevel!.busterGiftSpawner!.GiveBuster(held);
        GameManager.Instance.OnBeforeLevelPlay();
        var power = game.Child(game.InGame, "BusterButton");
        var replay = game.Child(game.InGame, "ButtonReplay");
        Assert.True(game.Host.RunUntil(() => power.ActiveInHierarchy && replay.ActiveInHierarchy, 60 * 20), "the power-up and REPLAY buttons never showed");

        game.Tap(power);
        game.Host.Step(2);
        var card = game.Child(game.InGame, "InfoHolder");
        Assert.True(card.ActiveInHierarchy, "the tip card did not open");
        foreach (var part in new[] { replay, replay.FindDeepChild("Caption")! })
        {
            // An inactive part passes wherever its rectangle lies, so hiding REPLAY while the card
            // is open is enough. The caption is checked apart from the button because Overlap
            // looks at one rectangle only, not at children.
            Assert.False(part.ActiveInHierarchy && Overlap(part, card), $"{part.Name} lies over the tip card");
        }

        game.Tap(game.Find<BusterInfoHolder>()._close!.SceneObject);
        // Both conditions must hold in the same frame: a closed card with REPLAY still hidden
        // keeps waiting and then fails.
        Assert.True(game.Host.RunUntil(() => !card.ActiveInHierarchy && replay.ActiveInHierarchy, 120), "REPLAY did not come back after the card closed");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void TheReplayButtonKeepsItsCaptionInEveryShapeClearOfTheOtherButtons(int width, int height)
    {
        using var game = new GameScreens(width: width, height: height);
        game.StartMatch();
        LevelManager.Instance.CurrentLevel!.busterGiftSpawner!.GiveBuster(BusterAction.BigBall);
        GameManager.Instance.OnBeforeLevelPlay();
        var replay = game.Child(game.InGame, "ButtonReplay");
        var power = game.Child(game.InGame, "BusterButton");
        Assert.True(game.Host.RunUntil(() => power.ActiveInHierarchy && replay.ActiveInHierarchy, 60 * 20), "the REPLAY button never showed");
        game.Host.Step(2);

        var caption = replay.FindDeepChild("Caption")!;
        Assert.True(caption.ActiveInHierarchy, "REPLAY shows no caption");
        Assert.Equal("REPLAY", caption.GetComponent<Text>()!.Value);
        var r = caption.GetComponent<WidgetRect>()!.ScreenRect;
        // Its box may reach a hair past the edge; the word in its middle may not.
        Assert.True(MathF.Min(r.X, r.XMax) >= -4f && MathF.Max(r.X, r.XMax) <= width + 4f && MathF.Min(r.Y, r.YMax) >= 0f && MathF.Max(r.Y, r.YMax) <= height, $"the caption is off the screen at {r}");
        // Only the caption's box is measured here, not the button's own rectangle.
        foreach (var other in new[] { game.Child(game.InGame, "ButtonTapToStart"), power })
        {
            Assert.False(Overlap(caption, other), $"the caption lies over {other.Name}");
        }
    }
}
