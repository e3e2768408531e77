/*
 * Plays the continue offer through whole game screens: a match is started, lost with the offer,
 * and then left to run out, declined, continued or interrupted by a level load. The constructor
 * starts the match and counts the failed and continued events, which show whether an ending was
 * reported once. Most tests begin with LoseAndWaitForTheOffer, so their times run from the moment
 * the continue button works, not from the loss.
 */
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Tests.UI.Settings;
using Turnball.Game.UI.Continue;

namespace Turnball.Game.Tests.UI.Continue;

/// <summary>The continue offer during a match, opened the only way the game asks for it (a failure with the offer).</summary>
[Collection("World")]
public sealed class ContinueOfferTests : IDisposable
{
    private readonly GameScreens _game = new();
    private int _failed;
    private int _continued;

    public ContinueOfferTests()
    {
        _game.StartMatch();
        GameManager.onLevelFailed += () => _failed++;
        GameManager.onLevelContinued += () => _continued++;
    }

    public void Dispose() => _game.Dispose();

    private Popup_LevelFailedWithContinue Offer => _game.Find<Popup_LevelFailedWithContinue>();

    private LevelFailedTimer Timer => Offer.m_LevelFailedTimer!;

    private string Label => Timer.m_Display!.Value;

    /// <summary>Loses with the offer and waits until the popup is fully shown (its buttons work).</summary>
    private void LoseAndWaitForTheOffer()
    {
        _game.Find<GameManager>().LoseLevel();
        Assert.True(Offer.IsShown);
        // The popup counts as shown from the first moment, but its button takes taps only once the
        // opening is done. The label must still read "5" at that point.
        Assert.False(Offer.m_ButtonContinue!.Interactable);
        Assert.Equal("5", Label);
        Assert.True(_game.Host.RunUntil(() => Offer.m_ButtonContinue.Interactable, 120), "the offer never finished opening");
    }

    [Fact]
    public void WithoutATapTheCountdownRunsOutAtFiveAndAHalfSecondsIntoTheFailurePopup()
    {
        LoseAndWaitForTheOffer();
        var shown = new List<string>();
        // At 60 steps a second this is 324 steps, just short of the end. A label is added only
        // when it differs from the last one, so the list holds the sequence of numbers without
        // repeats.
        for (var f = 0; f < 5.4f * 60f; f++)
        {
            _game.Host.Step();
            if (shown.Count == 0 || shown[^1] != Label)
            {
                shown.Add(Label);
            }
        }

        Assert.Equal(["5", "4", "3", "2", "1", "0"], shown);
        Assert.Equal(1f, Timer.m_FadeBackground!.FillAmount);
        Assert.True(Offer.IsShown);
        Assert.False(_game.Failed.IsShown);

        // Brings the total to about 5.55 seconds. The label has already reached "0" by 5.4, so the
        // offer outlasts its own countdown by a short while before the failure popup takes over.
        _game.Host.StepSeconds(0.15f);
        Assert.False(Offer.IsShown);
        Assert.True(_game.Failed.IsShown);
        Assert.Equal(1, _failed);
    }

    /// <summary>
    /// One decline comes early and one when the countdown is nearly over; in both cases the failure
    /// must be reported once, and the timer must be stopped with its fill back at 0.
    /// </summary>
    [Theory]
    [InlineData(0.3f)]
    [InlineData(5.3f)]
    public void DecliningHidesTheOfferAtOnceAndOpensTheFailurePopup(float after)
    {
        LoseAndWaitForTheOffer();
        _game.Host.StepSeconds(after);

        _game.Tap(Offer, "Button_NoThanks");

        Assert.False(Offer.IsShown);
        Assert.True(_game.Failed.IsShown);
        Assert.Equal(0f, Timer.m_FadeBackground!.FillAmount);
        Assert.False(Timer.IsRunning);
        Assert.Equal(1, _failed);
    }

    [Fact]
    public void ContinuingAtFivePointFourSecondsPlaysOnAndNeverFails()
    {
        LoseAndWaitForTheOffer();
        // Close to the end on purpose: the 2 seconds after the tap run well past 5.5, so a timer
        // left running would open the failure popup.
        _game.Host.StepSeconds(5.37f);

        _game.Tap(Offer, "Button_Continue");
        Assert.False(Offer.m_ButtonContinue!.Interactable);
        _game.Host.StepSeconds(2f);

        Assert.Equal(1, _continued);
        Assert.False(Offer.IsShown);
        Assert.False(_game.Failed.IsShown);
        Assert.True(_game.InGame.IsShown);
        Assert.False(_game.Find<GameManager>().CanContinue);
        Assert.True(_game.Child(_game.Hud, "LevelDisplay").ActiveSelf);
    }

    [Fact]
    public void ALevelLoadDuringTheCountdownStopsItAndTheNextOfferCountsFromFive()
    {
        LoseAndWaitForTheOffer();
        _game.Host.StepSeconds(2.2f);
        Assert.Equal("3", Label);

        _game.Find<GameManager>().LoadLevel();
        Assert.True(_game.Host.RunUntil(() => _game.Start.IsShown && !Offer.IsShown, 120));
        // Longer than a full countdown, so a timer that survived the level load would have opened
        // the failure popup by now.
        _game.Host.StepSeconds(6f);
        Assert.False(_game.Failed.IsShown);

        _game.StartMatch();
        LoseAndWaitForTheOffer();
        // The new countdown is already under way, so its fill may be slightly above 0; the old
        // one, left at 2.2 seconds, would be far outside the tolerance.
        Assert.Equal(0f, Timer.m_FadeBackground!.FillAmount, 0.05f);
    }

    [Fact]
    public void TheButtonsPulseOnlyWhileTheOfferStands()
    {
        LoseAndWaitForTheOffer();
        var button = Offer.m_ButtonContinue!;
        _game.Host.StepSeconds(0.3f);
        // The pulse changes the scale, and hiding the offer must put it back to 1 rather than
        // leave the button at a mid-pulse size.
        Assert.NotEqual(1f, button.Transform.LocalScale.X);

        _game.Tap(Offer, "Button_NoThanks");
        Assert.Equal(1f, button.Transform.LocalScale.X);
        Assert.False(button.GetComponent<Button>()!.Interactable);
    }
}
