using Turnball.Engine.Core;
using Turnball.Engine.Logging;

namespace Turnball.Content;

/// <summary>
/// Assembles the whole game scene in code: managers, camera and light, levels, UI. Each part has its
/// own builder; this only puts them in order. The load ends with the reference pass (every component's
/// SetRefs, once, over the whole scene), so no builder calls it and none reads a reference it sets.
/// </summary>
public static class GameScene
{
    public static void Build(World world, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        ShippedData.Register();
        world.LoadScene(w =>
        {
            // The managers go first: they seed the run and load the configuration the others read.
            Managers.ManagersBuilder.Build(w, options);
            StartupLog.Mark("managers and sounds");

            // Camera, light, every level under the level manager, touch input and aiming.
            Levels.MatchSceneBuilder.Build(w, options);
            StartupLog.Mark("camera, levels and aiming");

            // The popups, the HUD and the wallet; after the match so the aiming control gets its power slider.
            UI.UiBuilder.Build(w);
            StartupLog.Mark("popups, HUD and wallet");

            // The replays of the last turn and of goals, with the overlay they put over the screens.
            UI.ReplayBuilder.Build(w);

            // The joystick and the F3 frame-rate readout, above every screen but the level-load cover.
            UI.OverlayBuilder.Build(w);
            UI.FocusBuilder.Build(w);

            // The game playing itself in the window is a demo: its mark, and the player's buttons kept out of sight.
            if (options.Autoplay && !options.Headless)
            {
                UI.AttractBuilder.Build(w);
            }

            // The F2 tuning panel; a self-played match is never tuned by hand and goes without its 140 objects.
            if (!options.SingleLevel)
            {
                UI.TuningPanelBuilder.Build(w);
            }

            StartupLog.Mark("overlays");
        });
        StartupLog.Mark("references and activation");
    }
}
