/*
 * Drives the real interface to the screens around play and marks the moment each picture is about.
 * Every script here is an iterator, so none of its body, lookups and configuration changes
 * included, runs before the first frame is asked for. Then strings the shared steps together, a
 * named wait guards each change of screen, and p.Moment() is reached only when the last step has
 * run out.
 */
using System.Numerics;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.UI;
using Turnball.Game.UI.Settings;
using Turnball.Game.UI.Tutorial;

namespace Turnball.Tools.Scenarios;

/// <summary>The scripted visits of the screens around play: the start popup and its lists, the settings, the keys, the tuning panel, the tutorial.</summary>
internal static partial class ScenarioCatalog
{
    private static IEnumerable<object?> ToStartPopup(ScenarioPlay p)
    {
        foreach (var f in ReachStartPopup(p))
        {
            yield return f;
        }

        p.Moment();
    }

    private static IEnumerable<object?> GoalChooser(ScenarioPlay p)
    {
        var dropdown = p.Find<Popup_LevelStart>().GetComponentInChildren<Dropdown>(true) ?? throw new ScenarioException("the start popup has no goal chooser");
        // The list is read again at each check, and the pattern also covers a null List, so the
        // wait holds from before the chooser opens until its list is active.
        foreach (var f in Then(ReachStartPopup(p), p.Tap(p.Find<Popup_LevelStart>(), "CountGoal"), p.Until(() => dropdown.List is { ActiveInHierarchy: true }, "the goal list"), p.Seconds(0.3f)))
        {
            yield return f;
        }

        p.Moment();
    }

    private static IEnumerable<object?> PowerUpList(ScenarioPlay p)
    {
        var info = p.Find<Popup_BonusInfo>();
        foreach (var f in Then(ReachStartPopup(p), p.Tap(p.Find<Popup_LevelStart>(), "BusterInfo"), p.Until(() => info.IsShown, "the power-up list"), p.Seconds(0.6f)))
        {
            yield return f;
        }

        p.Moment();
    }

    private static IEnumerable<object?> LeaveConfirm(ScenarioPlay p)
    {
        // Set on the shared configuration before the first step, so the question is already asked
        // for when GotoMainMenu is tapped.
        GameConfig.Instance!.Popup.leaveMatchAsksFirst = true;
        var settings = p.Find<Popup_Settings>();
        var hud = p.Find<HudManager>();
        var confirm = ScenarioPlay.Child(settings, "LeaveConfirm");
        // Waits for the close button to be interactable, not just for the popup to show, because
        // the next step taps a button inside that popup.
        foreach (var f in Then(StartMatch(p), p.Tap(hud, "Button_Settings"), p.Until(() => settings.m_CloseButton is { Interactable: true }, "the settings popup"), p.Tap(settings, "GotoMainMenu"), p.Until(() => confirm.ActiveInHierarchy, "the question"), p.Seconds(0.3f)))
        {
            yield return f;
        }

        p.Moment();
    }

    private static IEnumerable<object?> Settings(ScenarioPlay p)
    {
        var settings = p.Find<Popup_Settings>();
        var hud = p.Find<HudManager>();
        // IsShown is enough here, as nothing in the popup is tapped afterwards; the 0.6 seconds
        // let it settle for the picture.
        foreach (var f in Then(StartMatch(p), p.Tap(hud, "Button_Settings"), p.Until(() => settings.IsShown, "the settings popup"), p.Seconds(0.6f)))
        {
            yield return f;
        }

        p.Moment();
    }

    private static IEnumerable<object?> KeysList(ScenarioPlay p)
    {
        var settings = p.Find<Popup_Settings>();
        var hud = p.Find<HudManager>();
        foreach (var f in Then(StartMatch(p), p.Tap(hud, "Button_Settings"), p.Until(() => settings.m_CloseButton is { Interactable: true }, "the settings popup"), p.Tap(settings, "Button_Keys"), p.Until(() => settings.m_KeysPanel is { IsOpen: true }, "the key list"), p.Seconds(0.2f)))
        {
            yield return f;
        }

        p.Moment();
    }

    private static IEnumerable<object?> TuningPanelOpen(ScenarioPlay p)
    {
        var panel = p.Find<Turnball.Game.UI.Tuning.TuningPanel>();
        foreach (var f in Then(StartMatch(p), p.Frames(1)))
        {
            yield return f;
        }

        // As F2 does.
        panel.Open();
        var forcePower = panel.Catalog!.Find("forcePower", "GamePlay") ?? throw new ScenarioException("the panel lists no forcePower");
        // Show returns the index of the slot that now holds the entry, so the slider's rectangle
        // can be read only after that call.
        var slider = panel._slots[panel.Show(forcePower)].Slider.GetComponent<WidgetRect>()!.ScreenRect;
        // Taps 70% along the slider at mid height: one starting at X 100 and 200 wide is tapped at
        // X 240.
        foreach (var f in Then(p.TapAt(new Vector2(slider.X + (slider.Width * 0.7f), slider.Center.Y)), p.Seconds(0.3f)))
        {
            yield return f;
        }

        p.Moment();
    }

    private static IEnumerable<object?> TutorialHand(ScenarioPlay p)
    {
        var tutorial = p.Find<Tutorial>();
        foreach (var f in Then(StartMatch(p), p.Until(() => tutorial.IsShowing, "the tutorial hand"), p.Seconds(0.7f)))
        {
            yield return f;
        }

        p.Moment();
    }
}
