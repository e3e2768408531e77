
/*
 * Holds the table of scripted visits and the lookup that picks one by name. Each entry joins a
 * name and a description to a script, plus settings for the level, the seed and the picture.
 * ScenarioRun prints the table for "list" or passes a typed name to Find, then a ScenarioDirector
 * steps the chosen script one frame at a time until it declares its moment. Building the table
 * plays nothing, since entries refer to their script methods without calling them.
 */
namespace Turnball.Tools.Scenarios;

/// <summary>
/// Every scripted visit, by name. The scripts only tap, drag and call the game manager, the way the
/// player and the game's own rules would; nothing on screen is staged.
/// </summary>
internal static partial class ScenarioCatalog
{
    /// <summary>
    /// Level and Seed here are only fallbacks: a level or seed given on the command line wins, and
    /// an entry with no seed gets ScenarioRun.DefaultSeed. FramesAfter likewise yields to --frames.
    /// The "wobble" strip starts on the moment itself (FramesAfter 0) and takes 8 pictures 3 frames
    /// apart, so at 0, 3, 6 and so on up to 21 frames after it, each cut by Crop as worked out for
    /// that frame. Don't name an entry "list": ScenarioRun.Run answers that word before it looks
    /// here.
    /// </summary>
    public static IReadOnlyList<Scenario> All { get; } =
    [
        new("start", "The start popup with the goal target, the sides and the play button.", ToStartPopup),
        new("goal-chooser", "The start popup with its goal-target list open.", GoalChooser),
        new("power-up-list", "The list of power-ups opened from the start popup.", PowerUpList),
        new("aim", "A footballer pulled back mid-drag: aim line, arrow and power slider.", Aim) { FramesAfter = 2 },
        new("plans", "After the turn is started: the bots' planned shots shown before the launch.", Plans),
        new("turn", "Pieces moving just after the launch.", Turn),
        new("fast-forward", "A turn hurried with the FAST-FORWARD button, its face lit while play runs at 3x.", FastForward),
        new("goal", "The moment after a goal: confetti and the score table.", Goal) { Level = 1 },
        new("goal-replay", "A goal shown again at half speed from the low camera over the scorer's end, with the REPLAY mark.", GoalReplay) { Level = 1 },
        new("turn-replay-slow", "The last turn played back after REPLAY, tapped into slow motion.", TurnReplaySlow),
        new("bot-goal", "The moment after the bots score (here through swapped goals): their smaller banner, and the confetti every goal throws.", BotGoal) { Level = 1 },
        new("win", "The win popup paying out, coins in flight to the wallet.", Win) { Level = 1, FramesAfter = 4 },
        new("win-clean", "The win popup after a clean win (no goal let in): CLAIM x2 and NEXT.", WinClean) { Level = 1 },
        new("win-conceded", "The win popup after a win with a goal let in: CLAIM x2 and NEXT, as after every win.", WinConceded) { Level = 1 },
        new("win-needs-clean", "With doubleClaimNeedsCleanWin on, the win popup after a win with a goal let in: NEXT alone and how to earn CLAIM x2.", WinNeedingACleanWin) { Level = 1 },
        new("swap-goals", "Swap Goals used: each goal marked in the colour of the side that scores there.", SwapGoals) { Level = 1 },
        new("double-power", "Double Power used on a footballer: its mark on the grass, the tip card closed once it acted.", DoublePower),
        new("tap-hint", "Tips switched off, Double Power used: the one-line hint of what to tap.", TapHint),
        new("ball-hidden", "A footballer put on the centre spot in front of the ball: the ring shows the ball through it.", BallHidden) { Level = 1, Seed = 1 },
        new("leave-confirm", "With leaveMatchAsksFirst on, LEAVE MATCH tapped in the settings during a match: its confirmation.", LeaveConfirm),
        new("fail", "The failure popup.", Fail),
        new("continue", "The continue offer with its countdown.", ContinueOffer),
        new("settings", "The settings popup opened during a match.", Settings),
        new("keys", "The settings' KEYS row tapped: the list of the game's keys.", KeysList),
        new("tuning", "The tuning panel (F2) over a match, forcePower slid up from its shipped value.", TuningPanelOpen),
        new("tutorial", "The tutorial hand on level 1.", TutorialHand) { Level = 1 },
        new("power-up-button", "The held power-up's button after a turn, with a new gift on the pitch.", PowerUpButton),
        new("power-up-tip", "After a turn, the held Bubble Gum's button tapped: its tip card, the REPLAY button out of its way.", PowerUpTip),
        new("power-ups", "A gift on the pitch, a bubble-gum patch and a ghost footballer.", PowerUps),
        new("wobble", "A strip of the shooting footballer wobbling as it sets off.", Wobble)
        {
            FramesAfter = 0,
            StripCount = 8,
            StripSpacing = 3,
            Crop = AroundFirstFootballer,
        },
        .. FriendScenes,
    ];

    /// <summary>
    /// Compares whole names without regard to case, so "WIN" finds "win" but never "win-clean".
    /// Names must differ by more than case, because the first match in table order hides a later
    /// one.
    /// </summary>
    public static Scenario? Find(string name)
    {
        foreach (var s in All)
        {
            if (string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return s;
            }
        }

        // An unknown name is an ordinary result, not an exception: ScenarioRun.Run turns the null
        // into a message and the bad-usage exit code.
        return null;
    }
}
