/*
 * Scripts the scenes of a match between two players on one screen. Each scene is an iterator that
 * chains shared steps with Then, yields what they yield, and calls Moment once the screen shows
 * what the scene is about. The helpers stack up: StartFriendMatch includes ChooseFriend, and
 * BothAim goes through both players' aim steps. Between taps they wait on FriendMatch.CurrentStep
 * or a popup's state, so the order of steps must follow the order of the game's turn.
 */
using System.Numerics;
using Turnball.Game.Bots;
using Turnball.Game.Busters;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.UI;
using Turnball.Game.Util.Extensions;

namespace Turnball.Tools.Scenarios;

/// <summary>The scripted visits of a match between two players on one screen.</summary>
internal static partial class ScenarioCatalog
{
    /// <summary>
    /// Each entry passes its script as a method, so listing the scenes runs none of them. Entries
    /// that don't set FramesAfter keep the record's default of 1.
    /// </summary>
    private static IReadOnlyList<Scenario> FriendScenes =>
    [
        new("friend-choice", "The start popup with vs FRIEND chosen.", FriendChoice),
        new("friend-cover-p2", "After player 1 aimed and tapped DONE: the cover asking player 1 to look away.", FriendCoverTwo),
        new("friend-cover-settings", "The settings opened and closed over the cover: the cover as before, no coin display.", FriendCoverSettingsClosed),
        new("friend-p2-aim", "Player 2 pulling an orange piece back, the pitch seen from their end.", FriendTwoAims) { FramesAfter = 2 },
        new("friend-ready", "After player 2's DONE: the \"Ready?\" cover with PLAY TURN.", FriendReady),
        new("friend-reveal", "PLAY TURN tapped: both players' shots shown just before they launch together.", FriendReveal),
        new("friend-win-p2", "Player 2 won the match: \"PLAYER 2 WINS!\", no coins.", FriendWinTwo),
        new("friend-p2-stun", "Player 2 holding Stun, its button tapped: the tip card says to tap the other player's piece.", FriendTwoStun),
    ];

    /// <summary>
    /// Arguments are evaluated before Then is called, so the popup is looked up while the steps are
    /// being put together, whereas the lambda reads the match state only when the wait checks it.
    /// </summary>
    private static IEnumerable<object?> ChooseFriend(ScenarioPlay p) => Then(
        p.Tap(p.Find<Popup_LevelStart>(), "OpponentFriend"),
        p.Until(() => FriendMatch.IsOn, "the choice of a friend"),
        p.Seconds(0.4f));

    /// <summary>
    /// Taps PLAY only after the friend mode is on, and ends with player 1 free to aim.
    /// </summary>
    private static IEnumerable<object?> StartFriendMatch(ScenarioPlay p) => Then(
        ReachStartPopup(p),
        ChooseFriend(p),
        TapPlay(p),
        p.Until(() => FriendMatch.CurrentStep == FriendStep.PlayerOneAims, "player 1's aim step"));

    /// <summary>
    /// The step expected next tells whose DONE this is: PlayerTwoCover after player 1, ReadyCover
    /// after player 2. Waits for the cover as well as the step, because callers go on to tap or
    /// picture it.
    /// </summary>
    private static IEnumerable<object?> FriendDone(ScenarioPlay p, FriendStep next) => Then(
        p.Tap(p.Find<Popup_Game>(), "ButtonDone"),
        p.Until(() => FriendMatch.CurrentStep == next && p.Find<Popup_FriendCover>().IsShown, "the cover"),
        p.Seconds(0.3f));

    /// <summary>
    /// One button serves both covers, so the caller supplies the condition that shows its tap took
    /// effect, and a name for that wait.
    /// </summary>
    private static IEnumerable<object?> FriendCoverButton(ScenarioPlay p, Func<bool> then, string what) => Then(
        p.Tap(p.Find<Popup_FriendCover>(), "ButtonCover"),
        p.Until(then, what));

    /// <summary>The orange piece nearest the ball, for player 2.</summary>
    private static Bot NearestBot(ScenarioPlay p)
    {
        var ball = p.Level.GetComponentInChildren<SoftBall>() ?? throw new ScenarioException("the level has no ball");
        Bot? best = null;
        foreach (var bot in p.Level.GetComponentsInChildren<Bot>())
        {
            // Only a strictly smaller distance replaces the best, so the first of equally near
            // pieces is kept. Height is left out of the comparison.
            if (best == null || bot.Transform.Position.DistanceWitoutY(ball.Transform.Position) < best.Transform.Position.DistanceWitoutY(ball.Transform.Position))
            {
                best = bot;
            }
        }

        return best ?? throw new ScenarioException("the level has no orange piece");
    }

    /// <summary>Player 2 pulls the orange piece nearest the ball back so its run sends the ball at player 1's goal.</summary>
    private static IEnumerable<object?> PlayerTwoPullBack(ScenarioPlay p, float pull, int frames) => ScenarioPlay.Later(() =>
    {
        // Looked up inside Later so that the positions are those at the time of the pull; over the
        // turns of FriendWinTwo the ball and pieces move.
        var bot = NearestBot(p);
        var ball = p.Level.GetComponentInChildren<SoftBall>()!;
        var goal = ScenarioPlay.Child(p.Level, "GoalgateA").Transform.Position;
        var b = ball.Transform.Position;
        // Aims at a point 0.6 behind the ball as seen from the goal, so the hit drives the ball
        // goalwards. With the goal at z 0 and the ball at z 4 on one line, contact is at z 4.6.
        var contact = b + (Vector3.Normalize(new Vector3(b.X - goal.X, 0f, b.Z - goal.Z)) * 0.6f);
        var from = bot.Transform.Position;
        var dir = Vector3.Normalize(new Vector3(contact.X - from.X, 0f, contact.Z - from.Z));
        // Drags from a point 0.7 above the piece's position to the ground on the side away from
        // the run: a piece at z 10 heading for z 4.6 with a pull of 5 is dragged to z 15. The
        // pointer stays down, so a caller that wants the shot must add Release.
        return p.DragHeld(p.ScreenOf(from + new Vector3(0f, 0.7f, 0f)), p.ScreenOf(new Vector3(from.X, 0f, from.Z) - (dir * pull)), frames);
    });

    /// <summary>Both aim steps of one turn: player 1 shoots at the ball, player 2 at player 1's goal; up to the "Ready?" cover.</summary>
    private static IEnumerable<object?> BothAim(ScenarioPlay p) => Then(
        ShootAtBall(p),
        FriendDone(p, FriendStep.PlayerTwoCover),
        FriendCoverButton(p, () => FriendMatch.CurrentStep == FriendStep.PlayerTwoAims, "player 2's aim step"),
        p.Seconds(0.3f),
        PlayerTwoPullBack(p, 5f, 12),
        p.Release(),
        p.Frames(2),
        FriendDone(p, FriendStep.ReadyCover));

    private static IEnumerable<object?> FriendChoice(ScenarioPlay p)
    {
        foreach (var f in Then(ReachStartPopup(p), ChooseFriend(p)))
        {
            yield return f;
        }

        // Reached only after the loop has yielded the last step, so the moment cannot come early.
        p.Moment();
    }

    private static IEnumerable<object?> FriendCoverTwo(ScenarioPlay p)
    {
        foreach (var f in Then(StartFriendMatch(p), ShootAtBall(p), FriendDone(p, FriendStep.PlayerTwoCover)))
        {
            yield return f;
        }

        p.Moment();
    }

    private static IEnumerable<object?> FriendCoverSettingsClosed(ScenarioPlay p)
    {
        // Kept in a local so the waits and the closing tap use the same popup. Close is tapped
        // only once it is interactable, and the scene then waits until the popup is no longer
        // shown.
        var settings = p.Find<Game.UI.Settings.Popup_Settings>();
        foreach (var f in Then(
            StartFriendMatch(p),
            ShootAtBall(p),
            FriendDone(p, FriendStep.PlayerTwoCover),
            p.Tap(p.Find<HudManager>(), "Button_Settings"),
            p.Until(() => settings.m_CloseButton is { Interactable: true }, "the settings popup"),
            p.Tap(settings, "Button_Close"),
            p.Until(() => !settings.IsShown, "the settings closing"),
            p.Seconds(0.3f)))
        {
            yield return f;
        }

        p.Moment();
    }

    private static IEnumerable<object?> FriendTwoAims(ScenarioPlay p)
    {
        foreach (var f in Then(
            StartFriendMatch(p),
            ShootAtBall(p),
            FriendDone(p, FriendStep.PlayerTwoCover),
            FriendCoverButton(p, () => FriendMatch.CurrentStep == FriendStep.PlayerTwoAims, "player 2's aim step"),
            p.Seconds(0.4f),
            PlayerTwoPullBack(p, 3f, 14),
            p.Frames(4)))
        {
            yield return f;
        }

        // The picture is taken with the pointer still held.
        p.Moment();
        // Keeps the script going after its moment with no Release step, since the picture comes
        // two frames later by default.
        foreach (var f in Forever())
        {
            yield return f;
        }
    }

    private static IEnumerable<object?> FriendReady(ScenarioPlay p)
    {
        foreach (var f in Then(StartFriendMatch(p), BothAim(p)))
        {
            yield return f;
        }

        p.Moment();
    }

    private static IEnumerable<object?> FriendReveal(ScenarioPlay p)
    {
        // Waits for the start of play to be pending, not for the launch itself, because the scene
        // shows the shots before the pieces move.
        var game = p.Find<GameManager>();
        foreach (var f in Then(StartFriendMatch(p), BothAim(p), FriendCoverButton(p, () => game.IsStartOfPlayPending, "the start of play"), p.Seconds(0.5f)))
        {
            yield return f;
        }

        p.Moment();
    }

    private static IEnumerable<object?> FriendWinTwo(ScenarioPlay p)
    {
        var result = p.Find<Popup_FriendResult>();
        // Repeats the opening of StartFriendMatch because the one-goal choice has to come between
        // choosing the friend and tapping PLAY.
        foreach (var f in Then(ReachStartPopup(p), ChooseFriend(p), ChooseOneGoal(p), TapPlay(p)))
        {
            yield return f;
        }

        // Plays at most ten turns, in which player 1 taps DONE without shooting and only player 2
        // shoots. The result may appear during the first wait of a turn, so Later checks it again
        // and returns an empty list to skip the taps.
        for (var turn = 0; turn < 10 && !result.IsShown; turn++)
        {
            foreach (var f in Then(
                p.Until(() => FriendMatch.CurrentStep == FriendStep.PlayerOneAims || result.IsShown, "player 1's aim step"),
                ScenarioPlay.Later(() => result.IsShown ? [] : Then(
                    FriendDone(p, FriendStep.PlayerTwoCover),
                    FriendCoverButton(p, () => FriendMatch.CurrentStep == FriendStep.PlayerTwoAims, "player 2's aim step"),
                    p.Seconds(0.3f),
                    PlayerTwoPullBack(p, 5f, 12),
                    p.Release(),
                    p.Frames(2),
                    FriendDone(p, FriendStep.ReadyCover),
                    FriendCoverButton(p, () => p.Level.IsCheckingStop, "the launch"))),
                p.Until(() => result.IsShown || FriendMatch.CurrentStep == FriendStep.PlayerOneAims, "the end of the turn")))
            {
                yield return f;
            }
        }

        // The result can be shown before REMATCH accepts a tap, so the button gets a wait of its
        // own.
        foreach (var f in Then(
            p.Until(() => result.IsShown, "the result"),
            p.Until(() => ScenarioPlay.Child(result, "ButtonRematch").GetComponent<ButtonUI>()!.Interactable, "REMATCH to wake"),
            p.Seconds(0.3f)))
        {
            yield return f;
        }

        p.Moment();
    }

    private static IEnumerable<object?> FriendTwoStun(ScenarioPlay p)
    {
        // Both objects are fetched before the match starts, when they may still be inactive; the
        // waits below therefore test ActiveInHierarchy.
        var card = ScenarioPlay.Child(p.Find<Popup_Game>(), "InfoHolder");
        var button = ScenarioPlay.Child(p.Find<Popup_Game>(), "BusterButton");
        foreach (var f in Then(
            StartFriendMatch(p),
            ScenarioPlay.Later(() =>
            {
                // Given to the Bot side, which player 2 plays here. Later holds the gift back
                // until the match has started, and the empty list means it adds no steps of its
                // own.
                p.Level.busterGiftSpawner!.GiveBuster(GoalGateType.Bot, BusterAction.StunPlayer);
                return [];
            }),
            FriendDone(p, FriendStep.PlayerTwoCover),
            FriendCoverButton(p, () => FriendMatch.CurrentStep == FriendStep.PlayerTwoAims, "player 2's aim step"),
            p.Until(() => button.ActiveInHierarchy, "player 2's power-up button"),
            p.Seconds(0.3f),
            p.Tap(button),
            p.Until(() => card.ActiveInHierarchy, "the tip card"),
            p.Seconds(0.5f)))
        {
            yield return f;
        }

        p.Moment();
    }
}
