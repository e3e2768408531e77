/*
 * Opens the game at three window sizes in turn and walks it from the start popup through settings,
 * key list, power-up list and match to the win popup, measuring each screen on the way. Open fills
 * the window, world and host fields that Find, Check, Frames and Until read, so it must come
 * first, and Close empties them before the next size. Popups change only while frames run, so each
 * input is followed by a wait that runs them. Check adds to a list instead of failing, which lets
 * one assert per size report all its screens together.
 */
using System.Diagnostics;
using Turnball.Content;
using Turnball.Desktop.Window;
using Turnball.Engine.Core;
using Turnball.Engine.Hosting;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Services;
using Turnball.Game.UI;
using Turnball.Game.UI.Settings;
using Turnball.Game.Util.Extensions;

namespace Turnball.Desktop.Tests.Window;

/// <summary>
/// The largest text size in the real window: on every popup, at a phone's shape and two desktop ones, each
/// text drawn either fits its box or is drawn no larger than at the normal size (so no text is cut where it
/// was not before), and every popup's card lies inside the window.
/// </summary>
[Trait("Category", "Slow")]
[Collection("World")]
public sealed class TextSizeWindowTests : IDisposable
{
    private GameWindow? _window;
    private World? _world;
    private GameHost? _host;

    public TextSizeWindowTests() => StaticState.ResetAll();

    /// <summary>
    /// After Close the fields are null and only the static reset is left to do; when an assert
    /// throws midway, this releases what Open made.
    /// </summary>
    public void Dispose()
    {
        _host?.Dispose();
        _window?.Dispose();
        _world?.Dispose();
        StaticState.ResetAll();
    }

    private World World => _world!;

    private T Find<T>()
        where T : class => World.FindFirstComponent<T>(includeInactive: true)!;

    [WindowFact]
    public void EveryPopupAtTheLargestTextSizeKeepsItsTextsInTheirBoxesAndInsideTheWindow()
    {
        foreach (var (w, h) in new[] { (540, 960), (1280, 720), (1920, 1080) })
        {
            Open(w, h);
            // Set while the start popup is already showing, so the first Check also covers a
            // change of size on a visible screen.
            Accessibility.SetTextSize(150);
            var problems = new List<string>();

            Check(problems, "start");
            ScreenKeys.Back();
            // Check passes over a closing popup, so shown alone is not enough here.
            Until(() => Find<Popup_Settings>().IsShown && !Find<Popup_Settings>().IsClosing, 5f);
            Frames(30);
            Check(problems, "settings");
            Find<Popup_Settings>().m_KeysPanel!.Open();
            Frames(3);
            Check(problems, "key list");
            // Two steps back, one for the key list and one for the settings popup that holds it.
            ScreenKeys.Back();
            ScreenKeys.Back();
            Until(() => !Find<Popup_Settings>().IsShown, 5f);

            Find<Popup_LevelStart>().SceneObject.GetComponentsInChildren<Button>(false).First(b => b.SceneObject.Name == "BusterInfo").SimulateClick();
            Until(() => Find<Popup_BonusInfo>().IsShown && !Find<Popup_LevelStart>().IsShown, 5f);
            Frames(30);
            Check(problems, "power-up list");
            ScreenKeys.Back();
            Until(() => Find<Popup_LevelStart>().IsShown && !Find<Popup_BonusInfo>().IsShown, 5f);

            ScreenKeys.PressMainButton();
            Until(() => Find<Popup_Game>().IsShown && !Find<Popup_LevelStart>().IsShown, 5f);
            Frames(30);
            Check(problems, "match");

            // Must precede the goal: with one goal needed, the single one raised below wins the
            // match.
            GameConfig.Instance!.GamePlay.needScoreToWin = 1;
            GameManager.onGoal!(GoalGateType.Player);
            Until(() => Find<Popup_LevelWin>().IsShown && Find<Popup_LevelWin>().m_ButtonNextLevel!.Interactable, 15f);
            Frames(30);
            Check(problems, "win");

            Assert.True(problems.Count == 0, $"{w}x{h}:\n" + string.Join("\n", problems));
            Close();
        }
    }

    private void Open(int width, int height)
    {
        _window = GameWindow.Open(new WindowOptions { Width = width, Height = height, Audio = false });
        _world = new World();
        _host = new GameHost(_window, _world, new RealFrameClock());
        GameScene.Build(_world, new GameOptions { Seed = 5, Level = 2 });
        // The popup can be shown while the transition still covers it, so the wait also needs the
        // cover's alpha to be almost zero.
        Assert.True(Until(() => Find<Popup_LevelStart>().IsShown && GameTransition.Instance.Alpha < 0.01f, 10f), "the start popup never showed");
        Frames(5);
    }

    private void Close()
    {
        _host?.Dispose();
        _window?.Dispose();
        _world?.Dispose();
        // Nulled so that Dispose does not release them a second time.
        _host = null;
        _window = null;
        _world = null;
        StaticState.ResetAll();
    }

    /// <summary>Every text on screen as last drawn, and every shown popup's card against the window's edges.</summary>
    private void Check(List<string> problems, string screen)
    {
        // Layouts are read from the last drawing, so frames run first to bring them up to date.
        Frames(2);
        var ui = _window!.Renderer.Ui;
        var width = World.Screen.Width;
        var height = World.Screen.Height;
        var seen = 0;
        foreach (var text in World.FindAllComponents<Text>(includeInactive: false))
        {
            if (text.Value.Length == 0 || !text.SceneObject.ActiveInHierarchy || WidgetGroup.AlphaAt(text.SceneObject) < 0.05f)
            {
                continue;
            }

            if (!ui.TryGetLayout(text, out var fits, out var drawn))
            {
                continue;
            }

            seen++;
            // A font size of 40 at scale 0.5 gives 20 px: a text overflowing its box is reported
            // only when drawn above 20.5 px.
            var own = text.FontSize * MathF.Abs(text.WidgetRect.LayoutScale.Y);
            if (!fits && drawn > own + 0.5f)
            {
                problems.Add($"{screen}: \"{text.Value}\" ({text.SceneObject.Name}) runs out of its box at {drawn:0.#} px, larger than its own {own:0.#} px");
            }
        }

        // Without this, a screen that drew nothing would pass with no problems.
        if (seen < 3)
        {
            problems.Add($"{screen}: only {seen} texts were drawn");
        }

        foreach (var popup in Find<PopupManager>().m_Popups)
        {
            if (!popup.IsShown || popup.IsClosing)
            {
                continue;
            }

            foreach (var panel in popup.SceneObject.GetComponentsInChildren<WidgetRect>(false))
            {
                // The card is recognised by its object's name alone, so renaming it takes it out
                // of this check.
                if (panel.SceneObject.Name != "Panel")
                {
                    continue;
                }

                var r = panel.LayoutScreenRect;
                // One pixel of slack on each side: in a 540 wide window a right edge at 541 passes
                // and 541.5 is reported.
                if (r.X < -1f || r.Y < -1f || r.XMax > width + 1f || r.YMax > height + 1f)
                {
                    problems.Add($"{screen}: {popup.SceneObject.Name}'s card {r} lies outside the {width}x{height} window");
                }
            }
        }
    }

    private void Frames(int count) => RealTimeFrames.Run(_host!, count);

    private bool Until(Func<bool> condition, float seconds) => RealTimeFrames.Until(_host!, condition, seconds);
}
