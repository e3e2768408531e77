using System.Numerics;
using Turnball.Content;
using Turnball.Engine.Hosting;
using Turnball.Engine.Input;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.UI;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Tests.UI.Settings;

/// <summary>The whole game headless at a phone-sized screen (or another size), waiting at the start popup, driven by taps.</summary>
internal sealed class GameScreens : IDisposable
{
    public GameScreens(Action? beforeBuild = null, int width = 540, int height = 960, int? level = null)
    {
        Host.World.Screen.Resize(width, height);
        // Runs before the scene exists, so values a test puts in Prefs are already there when the
        // game is built.
        beforeBuild?.Invoke();
        GameScene.Build(Host.World, new GameOptions { Seed = 7, Level = level });
        Assert.True(Host.RunUntil(() => Start.IsShown, 120), "the start popup never opened");
        Host.StepSeconds(0.5f);
    }

    public HeadlessHost Host { get; } = new();

    public Popup_LevelStart Start => Find<Popup_LevelStart>();

    public Popup_Game InGame => Find<Popup_Game>();

    public Popup_LevelFailed Failed => Find<Popup_LevelFailed>();

    public HudManager Hud => Find<HudManager>();

    public void Dispose() => Host.Dispose();

    public T Find<T>()
        where T : class => Host.World.FindFirstComponent<T>(includeInactive: true)!;

    /// <summary>
    /// Throws with both names when the child is missing, so a renamed object fails here and not as
    /// a null further on.
    /// </summary>
    public SceneObject Child(Component owner, string name) =>
        owner.SceneObject.FindDeepChild(name) ?? throw new InvalidOperationException($"{owner.SceneObject.Name} has no {name}");

    public void Tap(SceneObject widget)
    {
        // An inactive widget still has a rectangle, and a tap there could land on something else.
        // Only activity is checked, so a widget covered by another passes and the cover may take
        // the tap.
        Assert.True(widget.ActiveInHierarchy, widget.Name + " is not on screen");
        TapAt(widget.GetComponent<WidgetRect>()!.ScreenRect.Center);
    }

    public void Tap(Component owner, string child) => Tap(Child(owner, child));

    public void TapAt(Vector2 pixels)
    {
        Host.QueueTap(pixels);
        Host.FlushInput();
    }

    /// <summary>A key pressed and let go within one frame (with Shift held, if asked), and the frame after it.</summary>
    public void PressKey(Key key, bool shift = false)
    {
        Host.QueueInput(i =>
        {
            i.SetKeyHeld(Key.LeftShift, shift);
            i.TapKey(key);
        });
        Host.QueueInput(i => i.SetKeyHeld(Key.LeftShift, false));
        Host.FlushInput();
    }

    /// <summary>Play on the start popup: the in-game popup shows and the level has started.</summary>
    public void StartMatch()
    {
        Tap(Start, "TapToPlay");
        Assert.True(Host.RunUntil(() => InGame.IsShown && !Start.IsShown, 120), "the match did not start");
    }
}
