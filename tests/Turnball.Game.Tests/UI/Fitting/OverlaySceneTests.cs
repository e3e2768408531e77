/*
 * Builds the real game scene in a headless world and checks the small additions around the match:
 * the frame rate readout, the hidden joystick, the jelly bodies and the pending reminder. Level
 * and seed are fixed so that runs are repeatable, and two steps let the scene start before a test
 * looks at it.
 */
using Turnball.Content;
using Turnball.Engine.Hosting;
using Turnball.Engine.Input;
using Turnball.Engine.Rendering;
using Turnball.Game.Match;
using Turnball.Game.Match.Jelly;
using Turnball.Game.Services.Notifications;

namespace Turnball.Game.Tests.UI.Fitting;

/// <summary>The shipped scene: what this game's small services add to it.</summary>
[Collection("World")]
public sealed class OverlaySceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public OverlaySceneTests()
    {
        GameScene.Build(_host.World, new GameOptions { Level = 1, Seed = 7 });
        _host.Step(2);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Press and release are queued as separate inputs, and two steps follow so that both are
    /// processed before the caller checks the result.
    /// </summary>
    private void Tap(Key key)
    {
        _host.QueueInput(i => i.SetKeyHeld(key, true));
        _host.QueueInput(i => i.SetKeyHeld(key, false));
        _host.Step(2);
    }

    [Fact]
    public void F3ShowsAndHidesTheFrameRateReadout()
    {
        var display = _host.World.FindByName("FpsDisplay")!;
        Assert.False(display.ActiveSelf);

        Tap(Key.F3);
        Assert.True(display.ActiveSelf);

        Tap(Key.F3);
        Assert.False(display.ActiveSelf);
    }

    [Fact]
    public void JoystickIsHiddenAndEveryPieceBodyWobbles()
    {
        // The lookup by name also finds objects that are switched off, so a hidden joystick is
        // still present in the scene.
        Assert.False(_host.World.FindByName("Joystick")!.ActiveSelf);

        var footballer = _host.World.FindFirstComponent<FootBallPlayer>(includeInactive: true)!;
        var model = footballer.Transform.Find("Model")!.SceneObject;
        foreach (var part in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            Assert.NotNull(part.GetComponent<JellyMesh>());
        }

        Assert.Single(_host.World.GetService<LocalNotifications>()!.Pending);
    }
}
