/*
 * Drives the built game through real taps and direct manager calls to check how popups close, how
 * buttons time their clicks and how rewards reach the wallet. Each test gets its own headless
 * host, built with a fixed seed and stepped until the start popup has settled. Since time moves
 * only when the host is stepped, the waits decide whether a tap falls inside a fade or a press.
 * Coins are checked in two places, the stored "Coin" value and the wallet's label, because the
 * label may trail behind.
 */
using Turnball.Content;
using Turnball.Engine.Hosting;
using Turnball.Engine.Logging;
using Turnball.Engine.Scene;
using Turnball.Engine.Storage;
using Turnball.Engine.UI;
using Turnball.Game.Collectables;
using Turnball.Game.Core;
using Turnball.Game.UI;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Tests.UI;

/// <summary>The popups, buttons and wallet of the shipped screens, on a fresh game at its start popup.</summary>
[Collection("World")]
public sealed class ScreenTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Counts level starts from the fixture's build on; closing the start popup raises the event,
    /// so it doubles as a count of how often that popup has ended.
    /// </summary>
    private int _levelStarted;

    public ScreenTests()
    {
        _host.World.Screen.Resize(540, 960);
        GameScene.Build(_host.World, new GameOptions { Seed = 5 });
        GameManager.onLevelStarted += () => _levelStarted++;
        Assert.True(_host.RunUntil(() => Start.IsShown, 120));
        // Lets the start popup finish opening, so that a test's first tap or close meets it at
        // rest.
        _host.StepSeconds(0.5f);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Searches inactive objects too, since most tests need a popup before it is shown. The result
    /// is taken as present, so a missing component shows up as a null reference where it is used.
    /// </summary>
    private T Find<T>()
        where T : class => _host.World.FindFirstComponent<T>(includeInactive: true)!;

    private Popup_LevelStart Start => Find<Popup_LevelStart>();

    private Popup_LevelWin Win => Find<Popup_LevelWin>();

    private CollectableWallet Wallet => Find<CollectableWallet>();

    private void Tap(SceneObject widget)
    {
        // Goes through the input queue at the widget's centre on screen, so layout and whatever
        // lies on top matter as they do for a finger.
        _host.QueueTap(widget.GetComponent<WidgetRect>()!.ScreenRect.Center);
        _host.FlushInput();
    }

    private static SceneObject Child(Component popup, string name) => popup.SceneObject.FindDeepChild(name)!;

    [Fact]
    public void AnInstantCloseDuringAFadeEndsThePopupTwiceAndItStaysHidden()
    {
        // The fade is begun and one frame later cut short. The instant close raises the first
        // level start, and the fade, which still runs to its end within the next 0.4 s, raises the
        // second.
        Start.Close(false);
        _host.Step();
        Start.Close(true);
        Assert.False(Start.IsShown);
        Assert.Equal(1, _levelStarted);

        _host.StepSeconds(0.4f);
        Assert.False(Start.IsShown);
        Assert.Equal(2, _levelStarted);

        // Closing a hidden popup does nothing at all.
        Start.Close(true);
        Assert.Equal(2, _levelStarted);
    }

    [Fact]
    public void AResetClosesEveryPopupAtOnce()
    {
        GameManager.Instance.ResetGame();
        Assert.False(Start.IsShown);
        Assert.Equal(1, _levelStarted);
    }

    [Theory]
    [InlineData(typeof(PopupBase), "There isn't PopupBase!")]
    [InlineData(typeof(PopupBaseWithCollectable), "There isn't PopupBaseWithCollectable!")]
    public void AskingForAClassTheManagerLacksIsReportedAndSkipped(Type type, string message)
    {
        // Announces the error to the host beforehand, as this test provokes it on purpose.
        _host.ExpectErrors(message);
        using var log = Log.Capture();
        PopupManager.Instance.Open(type);
        PopupManager.Instance.Close(type);
        // One entry comes from Open and one from Close; the start popup staying up shows that
        // neither call touched another popup.
        Assert.Equal(2, log.Entries.Count(e => e.Message == message));
        Assert.True(Start.IsShown);
    }

    [Fact]
    public void TheGoalChooserOffersOneToFiveAndTheFifthSetsFiveWithoutStoringIt()
    {
        var dropdown = Child(Start, "CountGoal").GetComponent<Dropdown>()!;
        Assert.Equal(new[] { "1 goal", "2 goals", "3 goals", "4 goals", "5 goals" }, dropdown.Options);
        // The value is an index from zero, so 2 means the third option, "3 goals", the configured
        // target.
        Assert.Equal(2, dropdown.Value);
        Assert.False(Prefs.HasKey("GoalTarget"));

        Tap(dropdown.SceneObject);
        Tap(dropdown.List!.FindDeepChild("Item 4")!);
        Assert.Equal(5, GameConfig.Instance!.GamePlay.needScoreToWin);
        Assert.False(Prefs.HasKey("GoalTarget"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThePowerUpListShowsTheConfiguredDescriptionsWithNamesWhenAskedAndLeadsBackToTheStart(bool titles)
    {
        GameConfig.Instance!.Popup.powerUpListShowsTitles = titles;
        Tap(Child(Start, "BusterInfo"));
        var list = Find<Popup_BonusInfo>();
        Assert.True(_host.RunUntil(() => list.IsShown && !Start.IsShown, 60));
        // Going to the list closes the start popup, and that counts as a level start although no
        // match is played.
        Assert.Equal(1, _levelStarted);
        var infos = GameConfig.Instance!.GamePlay.BusterInfos;
        var rows = list.GetComponentsInChildren<BonusInfoHolder>();
        Assert.NotEmpty(rows);
        // Rows and configured infos are paired by position, so there must be at least as many
        // infos as rows and both must keep the same order.
        for (var i = 0; i < rows.Count; i++)
        {
            Assert.Equal(infos[i].message, rows[i]._text!.Value);
            Assert.Same(infos[i].sprite, rows[i]._icon!.Picture);

            // Without its name line the description sits in the middle of its row, inside it.
            Assert.Equal(titles, rows[i]._title!.SceneObject.ActiveInHierarchy);
            Assert.Equal(infos[i].title, rows[i]._title!.Value);
            var row = rows[i].GetComponent<WidgetRect>()!.ScreenRect;
            var text = rows[i]._text!.WidgetRect.ScreenRect;
            Assert.True(row.Contains(text.Center), $"row {i}: {text} outside {row}");
            if (!titles)
            {
                Assert.Equal(row.Center.Y, text.Center.Y, 1f);
            }
        }

        // Back and in again with the other setting: the rows follow it.
        Tap(Child(list, "CrossButton"));
        Assert.True(_host.RunUntil(() => Start.IsShown && !list.IsShown, 60));
        // Changed while the list is hidden. The same row objects are checked afterwards, so
        // reopening has to refresh existing rows and not just set up new ones.
        GameConfig.Instance.Popup.powerUpListShowsTitles = !titles;
        Tap(Child(Start, "BusterInfo"));
        Assert.True(_host.RunUntil(() => list.IsShown && !Start.IsShown, 60));
        Assert.All(rows, r => Assert.Equal(!titles, r._title!.SceneObject.ActiveInHierarchy));

        Tap(Child(list, "CrossButton"));
        Assert.True(_host.RunUntil(() => Start.IsShown && !list.IsShown, 60));
    }

    [Fact]
    public void TwoTapsInOnePressReportOneClickAPressAfterTheSecond()
    {
        var play = Child(Start, "TapToPlay").GetComponent<ButtonUI>()!;
        var clicks = new List<float>();
        play.onButtonClick += () => clicks.Add((float)_host.World.Time.GameTime);

        Tap(play.SceneObject);
        // Puts the second tap about 0.1 s after the first; two frames come off the wait to make
        // room for the taps themselves.
        _host.StepSeconds(0.1f - (2 * _host.FrameLength));
        Tap(play.SceneObject);
        var second = (float)_host.World.Time.GameTime;
        _host.StepSeconds(0.6f);

        var click = Assert.Single(clicks);
        // The press is timed from the second tap: the single click comes about 0.25 s after it.
        // Timed from the first tap, it would come only about 0.15 s after the second.
        Assert.InRange(click - second, 0.25f - (2 * _host.FrameLength), 0.25f + (2 * _host.FrameLength));
    }

    [Fact]
    public void AButtonThatIsNotInteractableNeitherMovesNorReports()
    {
        var next = Child(Win, "Button_Next").GetComponent<ButtonUI>()!;
        var reported = false;
        next.onButtonClick += () => reported = true;
        var face = next.m_BackgroundRect!;
        var rest = face.AnchoredPosition;

        // Called directly because the win popup has not opened, so there is nothing to tap. The
        // 0.6 s wait outlasts a press, so a late report or a moving face would be seen.
        next.click();
        _host.StepSeconds(0.6f);
        Assert.False(reported);
        Assert.Equal(rest, face.AnchoredPosition);
    }

    [Fact]
    public void TheWinPopupPaysOnceEvenWithASecondTapDuringThePress()
    {
        // Amounts are compared with this starting balance, so the test does not depend on an empty
        // wallet.
        var before = Prefs.GetInt("Coin");
        var loads = 0;
        GameManager.onGameReset += () => loads++;
        GameManager.Instance.LevelCompleted();
        _host.StepSeconds(0.6f);
        Assert.Equal("+ 275", Child(Win, "Text_Value").GetComponent<Text>()!.Value);

        Tap(Child(Win, "Button_Next"));
        _host.StepSeconds(0.1f);
        // Lands 0.1 s into the first button's press, before its click is reported, so both buttons
        // compete for the same reward.
        Tap(Child(Win, "Button_x2Claim"));
        Assert.True(_host.RunUntil(() => loads > 0 && Start.IsShown, 60 * 6));
        // A further second gives a late second payment or reset the chance to appear before the
        // totals are checked.
        _host.StepSeconds(1f);
        Assert.Equal(before + 275, Prefs.GetInt("Coin"));
        Assert.Equal(1, loads);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARewardIsStoredWholeWhenGrantedAndTheLabelCatchesUpAsTheCoinsLand(bool win)
    {
        var before = Prefs.GetInt("Coin");
        var amount = win ? Popup_LevelWin.Reward : Popup_LevelFailed.Reward;
        if (win)
        {
            GameManager.Instance.LevelCompleted();
        }
        else
        {
            GameManager.Instance.LevelFailed(false);
        }

        _host.StepSeconds(0.7f);
        Tap(Child(win ? Win : Find<Popup_LevelFailed>(), win ? "Button_Next" : "ButtonRestart"));
        // Stops at the moment the whole reward is stored, so the next check finds the label still
        // at the old balance. Storing does not wait for the coins to land.
        Assert.True(_host.RunUntil(() => Prefs.GetInt("Coin") == before + amount, 30), "the reward was not stored when granted");

        var label = Wallet.m_AmountDisplay!;
        Assert.Equal(before.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Value);
        // Waits for the displayed amount as well as the start popup, then checks that the stored
        // balance did not grow again as the coins arrived.
        Assert.True(_host.RunUntil(() => Start.IsShown && Wallet.DisplayedAmount == before + amount, 60 * 6));
        Assert.Equal((before + amount).ToString(System.Globalization.CultureInfo.InvariantCulture), label.Value);
        Assert.Equal(before + amount, Prefs.GetInt("Coin"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARewardPopupWithoutItsCoinStartPointSaysSoPaysAtOnceAndGoesOn(bool win)
    {
        var before = Prefs.GetInt("Coin");
        PopupBaseWithCollectable popup = win ? Win : Find<Popup_LevelFailed>();
        // Without this point there is nowhere for the coins to start, so the popup has to pay
        // directly and still carry on to the reset.
        popup.m_StartSendingPoint = null;
        var amount = win ? Popup_LevelWin.Reward : Popup_LevelFailed.Reward;
        var loads = 0;
        GameManager.onGameReset += () => loads++;
        _host.ExpectErrors("has no coin start point");
        using var log = Log.Capture();
        if (win)
        {
            GameManager.Instance.LevelCompleted();
        }
        else
        {
            GameManager.Instance.LevelFailed(false);
        }

        _host.StepSeconds(0.7f);
        Tap(Child(popup, win ? "Button_Next" : "ButtonRestart"));
        // The pass needs exactly one reset; the missing point must neither hold the game up nor
        // send it on twice.
        Assert.True(_host.RunUntil(() => loads == 1 && Start.IsShown, 60 * 3), "the game did not go on");
        Assert.Equal(before + amount, Prefs.GetInt("Coin"));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("no coin start point", StringComparison.Ordinal));
    }

    /// <summary>
    /// With 275 over 10 coins each carries 275 / 10 = 27, and the last takes 275 - 9 * 27 = 32.
    /// With 7 only seven coins fly, worth 1 each, so no coin is worth nothing.
    /// </summary>
    [Theory]
    [InlineData(275, 10, new[] { 27, 27, 27, 27, 27, 27, 27, 27, 27, 32 })]
    [InlineData(7, 10, new[] { 1, 1, 1, 1, 1, 1, 1 })]
    [InlineData(10, 10, new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1 })]
    public void CoinSharesAddUpToTheAmount(int amount, int pool, int[] shares)
    {
        // Never more coins than there are units to share, and never more than the pool holds.
        var launched = Math.Min(amount, pool);
        var actual = Enumerable.Range(0, launched).Select(i => CollectableSender.ShareOf(i, amount, pool)).ToArray();
        Assert.Equal(shares, actual);
    }

    [Theory]
    [InlineData(0, true, 100)]
    [InlineData(100, true, 0)]
    [InlineData(101, false, 100)]
    public void ADebitGoesThroughOnlyWhenTheBalanceAllows(int amount, bool allowed, int left)
    {
        // Adds the difference, which brings the balance to exactly 100 whatever was stored before.
        Wallet.Add(100 - Wallet.Amount, false);
        // CanRemove takes the amount as well as answering: 100 from 100 leaves 0, 101 is refused
        // and leaves 100, and 0 is allowed and changes nothing.
        Assert.Equal(allowed, Wallet.CanRemove(amount));
        Assert.Equal(left, Prefs.GetInt("Coin"));
        _host.Step();
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), Wallet.m_AmountDisplay!.Value);
    }

    [Fact]
    public void AFullWalletStaysFullAfterAReward()
    {
        // Fills the wallet to the largest int. A plain addition of 275 would wrap round to a
        // negative balance, so the sum has to stop at the maximum.
        Wallet.Add(int.MaxValue - Wallet.Amount, false);

        Wallet.Add(275, false);

        Assert.Equal(int.MaxValue, Prefs.GetInt("Coin"));
    }
}
