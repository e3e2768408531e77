using Turnball.Engine.UI;
using Turnball.Game.Busters;
using Turnball.Game.Core;
using Turnball.Game.Replay;
using Turnball.Game.UI.Continue;
using Turnball.Game.UI.Settings;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.UI;

/// <summary>
/// What Escape and Enter do on the screens: each presses a button that is on screen, as a click on it
/// would (its own press animation and sound come with it), so a key can do nothing a click could not.
/// </summary>
public static class ScreenKeys
{
    /// <summary>
    /// Escape: the topmost thing with a close or back button closes (the leave question, the key list,
    /// the settings, the goal chooser's list, the power-up list, the tip card); with none, before or during
    /// a match, the settings open. On a result screen it does nothing, and it never quits.
    /// </summary>
    public static bool Back()
    {
        // The tuning panel lies over every screen: it closes first.
        if (Tuning.TuningPanel.Shown is { } tuning)
        {
            tuning.Close();
            return true;
        }

        if (!Ready(out var popups))
        {
            return false;
        }

        var settings = Find<Popup_Settings>(popups);
        if (Up(settings))
        {
            return settings!.Back();
        }

        var start = Find<Popup_LevelStart>(popups);
        if (Up(start) && start!._dropdown is { IsExpanded: true } dropdown)
        {
            dropdown.Hide();
            return true;
        }

        var list = Find<Popup_BonusInfo>(popups);
        if (Up(list))
        {
            return Press(list!._close);
        }

        if (ResultUp(popups))
        {
            return false;
        }

        var game = Find<Popup_Game>(popups);
        if (Up(game) && game!._infoHolder is { IsOpen: true } tips)
        {
            return Press(tips._close);
        }

        // The pause: the HUD's gear, as a click on it.
        return (Up(start) || Up(game)) && !HudManager.IsInstanceNull && Press(HudManager.Instance.m_ButtonSettings);
    }

    /// <summary>
    /// Enter and Space: the main button of the screen on top (CONTINUE, CLAIM x2 or else NEXT, TRY AGAIN,
    /// PLAY, PLAY TURN; against a friend DONE, the cover's READY or PLAY TURN, REMATCH). False when no such
    /// button is on screen (a running turn: Space hurries it then).
    /// </summary>
    /// <param name="betweenTurns">No turn is under way: PLAY TURN may be pressed.</param>
    public static bool PressMainButton(bool betweenTurns = true)
    {
        if (!Ready(out var popups) || Tuning.TuningPanel.Shown is not null)
        {
            return false;
        }

        if (Up(Find<Popup_Settings>(popups)) || Up(Find<Popup_BonusInfo>(popups)))
        {
            return false;
        }

        var start = Find<Popup_LevelStart>(popups);
        if (Up(start) && start!._dropdown is { IsExpanded: true } dropdown)
        {
            // The chooser's list closes on the choice shown; PLAY is the next press.
            dropdown.Hide();
            return true;
        }

        return Press(MainButtonOf(popups, betweenTurns));
    }

    /// <summary>
    /// The button Enter would press on the screen on top, or null when there is none (a running turn, the
    /// settings or the power-up list open): where the keyboard's focus starts.
    /// </summary>
    public static Button? MainButton(bool betweenTurns = true)
    {
        if (!Ready(out var popups) || Tuning.TuningPanel.Shown is not null)
        {
            return null;
        }

        if (Up(Find<Popup_Settings>(popups)) || Up(Find<Popup_BonusInfo>(popups)))
        {
            return null;
        }

        return MainButtonOf(popups, betweenTurns);
    }

    private static Button? MainButtonOf(PopupManager popups, bool betweenTurns)
    {
        var offer = Find<Popup_LevelFailedWithContinue>(popups);
        if (Up(offer))
        {
            return offer!.m_ButtonContinue;
        }

        var win = Find<Popup_LevelWin>(popups);
        if (Up(win))
        {
            return Pressable(win!.m_ButtonClaimX2?.m_Button) ?? win.m_ButtonNextLevel?.m_Button;
        }

        var failed = Find<Popup_LevelFailed>(popups);
        if (Up(failed))
        {
            return failed!.m_TapToRestart?.m_Button;
        }

        var friendResult = Find<Popup_FriendResult>(popups);
        if (Up(friendResult))
        {
            return friendResult!._rematch?.m_Button;
        }

        // The cover between two players' aim steps lies over the pitch.
        var cover = Find<Popup_FriendCover>(popups);
        if (Up(cover))
        {
            return cover!._button?.m_Button;
        }

        var start = Find<Popup_LevelStart>(popups);
        if (Up(start))
        {
            return start!.m_TapToStart?.m_Button;
        }

        var game = Find<Popup_Game>(popups);
        return betweenTurns && Up(game) ? Pressable(game!._tapToStart) ?? game._done : null;
    }

    /// <summary>The button when it is on screen and takes clicks, else null.</summary>
    private static Button? Pressable(Button? button) => CanPress(button) ? button : null;

    /// <summary>On screen and taking clicks.</summary>
    public static bool CanPress(Button? button) =>
        button is not null && button.SceneObject.ActiveInHierarchy && button.Enabled && button.IsInteractable();

    /// <summary>Start on a pad: the settings open (as the HUD's gear would) or, when open, close.</summary>
    public static bool ToggleSettings()
    {
        if (!Ready(out var popups))
        {
            return false;
        }

        var settings = Find<Popup_Settings>(popups);
        if (Up(settings))
        {
            return settings!.Back();
        }

        return !ResultUp(popups) && (Up(Find<Popup_LevelStart>(popups)) || Up(Find<Popup_Game>(popups)))
            && !HudManager.IsInstanceNull && Press(HudManager.Instance.m_ButtonSettings);
    }

    /// <summary>The held power-up's button, pressed as a click would, when the pitch is on top.</summary>
    public static bool PressPowerUp() =>
        PitchOnTop && Ready(out var popups) && Press(Find<Popup_Game>(popups)?._busterButton);

    /// <summary>The pitch is the screen on top: the in-game screen with nothing over it, so the aiming keys work.</summary>
    public static bool PitchOnTop
    {
        get
        {
            if (!Ready(out var popups) || Tuning.TuningPanel.Shown is not null)
            {
                return false;
            }

            return Up(Find<Popup_Game>(popups)) && !Up(Find<Popup_Settings>(popups)) && !Up(Find<Popup_BonusInfo>(popups))
                && !Up(Find<Popup_LevelStart>(popups)) && !Up(Find<Popup_FriendCover>(popups)) && !ResultUp(popups);
        }
    }

    /// <summary>The screens take keys now: they are built, no level load covers them and no replay holds the keys.</summary>
    public static bool ScreensTakeKeys => Ready(out _);

    /// <summary>Clicks the button if it is on screen and takes clicks; true when it did.</summary>
    public static bool Press(Button? button)
    {
        if (!CanPress(button))
        {
            return false;
        }

        button!.SimulateClick();
        return true;
    }

    // A quiet lookup: a scene without one of the screens simply has nothing there to press.
    private static T? Find<T>(PopupManager popups)
        where T : PopupBase
    {
        foreach (var popup in popups.m_Popups)
        {
            if (popup is T found && popup.GetType() == typeof(T))
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Shown and not on its way out.</summary>
    private static bool Up(PopupBase? popup) => popup is not null && popup.IsShown && !popup.IsClosing;

    private static bool ResultUp(PopupManager popups) =>
        Up(Find<Popup_LevelWin>(popups)) || Up(Find<Popup_LevelFailed>(popups)) || Up(Find<Popup_LevelFailedWithContinue>(popups))
        || Up(Find<Popup_FriendResult>(popups));

    /// <summary>The screens are there and no level load is covering them.</summary>
    private static bool Ready(out PopupManager popups)
    {
        popups = null!;
        if (PopupManager.IsInstanceNull)
        {
            return false;
        }

        // A replay over the screens takes the keys that end it.
        if (!MatchReplay.IsInstanceNull && MatchReplay.Instance.TakesKeys)
        {
            return false;
        }

        if (!GameTransition.IsInstanceNull && GameTransition.Instance.HoldsInput)
        {
            return false;
        }

        popups = PopupManager.Instance;
        return true;
    }
}
