using Turnball.Content;
using Turnball.Engine.Core;
using Turnball.Engine.Hosting;
using Turnball.Engine.Input;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Autoplay;
using Turnball.Game.Replay;

namespace Turnball.Game.Tests.Autoplay;

/// <summary>The game playing itself in the window is a demo, not a player at the controls.</summary>
[Collection("World")]
public sealed class AttractModeTests
{
    /// <summary>
    /// The demo's scene, something drawing as the window does: the self-player plays turns and scores,
    /// the "DEMO" mark shows, PLAY TURN, FAST-FORWARD and REPLAY are never drawn, and no goal is shown again.
    /// </summary>
    [Fact]
    public void TheDemoPlaysUnderItsMarkWithoutThePlayersButtonsOrGoalReplays()
    {
        using var host = new HeadlessHost { FrameLength = 0.02f };
        host.World.Screen.Resize(540, 960);
        GameScene.Build(host.World, new GameOptions { Autoplay = true, Level = 1, Seed = 3 });
        host.World.Renderer = new NoDrawing();
        var player = AutoPlayer.AddTo(host.World);
        var attract = host.World.FindFirstComponent<AttractMode>()!;
        var replay = host.World.FindFirstComponent<MatchReplay>()!;
        var buttons = new[] { "ButtonTapToStart", "ButtonFastForward", "ButtonReplay" };
        var drawn = new HashSet<string>();
        var seen = new HashSet<string>();
        var goalReplays = 0;
        for (var i = 0; i < 50 * 60 * 4 && attract.Goals < 3; i++)
        {
            host.Step();
            foreach (var name in buttons)
            {
                if (host.World.FindByName(name) is { ActiveInHierarchy: true } button)
                {
                    seen.Add(name);
                    if (WidgetGroup.AlphaAt(button) > 0f)
                    {
                        drawn.Add(name);
                    }
                }
            }

            goalReplays += replay.IsGoalReplayPending || replay.Playing == ReplayKind.Goal ? 1 : 0;
        }

        Assert.True(attract.Goals >= 3, $"{attract.Goals} goals in {player.Stats.Turns} turns");
        Assert.Equal(player.Stats.GoalsFor + player.Stats.GoalsAgainst, attract.Goals);
        Assert.True(host.World.FindByName("DemoMark") is { ActiveInHierarchy: true });
        Assert.Equal(buttons.Length, seen.Count);
        Assert.Empty(drawn);
        Assert.Equal(0, goalReplays);
    }

    /// <summary>
    /// In the window the mouse lies under the self-player's finger, at rest and up, and is read first every
    /// frame: the self-player's drags must still aim. Every turn is launched with the footballer's shot armed.
    /// </summary>
    [Fact]
    public void TheSelfPlayersDragsAimOverAMouseAtRest()
    {
        using var host = new HeadlessHost { FrameLength = 0.02f };
        host.World.Screen.Resize(540, 960);
        GameScene.Build(host.World, new GameOptions { Autoplay = true, Level = 3, Seed = 4 });
        host.World.InputSources.Add(InputLayer.Device, new MouseAtRest());
        var player = AutoPlayer.AddTo(host.World);
        var launches = new List<bool>();
        Game.Core.GameManager.onLevelBeforePlay += () =>
        {
            var armed = false;
            foreach (var f in Game.Core.LevelManager.Instance.CurrentLevel!.footBallerPlayer)
            {
                armed |= f.AimedShot != System.Numerics.Vector3.Zero;
            }

            launches.Add(armed);
        };
        Assert.True(host.RunUntil(() => launches.Count >= 4, 50 * 120));
        Assert.All(launches, Assert.True);
    }

    /// <summary>The window's mouse as the device reads it while nobody touches it: up, in a corner.</summary>
    private sealed class MouseAtRest : IInputSource
    {
        public void Read(World world, bool pointerTaken)
        {
            if (!pointerTaken)
            {
                world.Input.SetPointerPosition(new System.Numerics.Vector2(5f, 5f));
                world.Input.SetPointerHeld(false);
            }
        }
    }

    /// <summary>Something draws, as the window does, so goals would be shown again; it shows nothing.</summary>
    private sealed class NoDrawing : IRenderer
    {
        public void Draw(World world)
        {
        }
    }
}
