/*
 * Puts a hidden mark on the HUD canvas, then creates an AttractMode that holds it and a list of
 * objects gathered from the finished world. Lookups run once, during Build, so a button created
 * later is not in the list. The canvas is required, while each listed object is optional.
 */
using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Mathx;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Autoplay;
using Turnball.Game.Replay;
using Turnball.Game.UI;
using static Turnball.Content.UI.UiWidgets;

namespace Turnball.Content.UI;

/// <summary>The demo the game plays by itself in the window: its "DEMO" mark under the level badge, and what it hides.</summary>
public static class AttractBuilder
{
    private static readonly Color MarkBack = Color.FromHex("#0F1C2B").WithAlpha(0.75f);
    private static readonly Color MarkText = Color.FromHex("#FFD54A");

    /// <summary>Call after the screens and the replays are built.</summary>
    public static AttractMode Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var canvas = world.FindByName("HudCanvas", includeInactive: true)!.Transform;
        // The anchor is the canvas's top-left corner, so the negative y moves down; radius 20 is
        // half the height of 40, which rounds the ends fully.
        var mark = Panel("DemoMark", canvas, new Vector2(70f, -112f), new Vector2(110f, 40f), MarkBack, 20f, shadow: false, anchor: new Vector2(0f, 1f));
        mark.TakesPointer = false;
        var text = mark.SceneObject.AddComponent(new Text { Value = AttractMode.Mark, FontSize = UiStyle.BodySize, Color = MarkText });
        text.Outline = false;
        mark.SceneObject.SetActive(false);

        var attract = new SceneObject(world, "AttractMode").AddComponent(new AttractMode { _mark = mark.SceneObject });
        foreach (var name in new[] { "ButtonTapToStart", "ButtonFastForward" })
        {
            // Inactive objects must count: FastForwardBuilder leaves its button switched off, and
            // an active-only search would miss it.
            if (world.FindByName(name, includeInactive: true) is { } button)
            {
                attract._hidden.Add(button);
            }
        }

        if (world.FindFirstComponent<ReplayButton>(includeInactive: true) is { } replay)
        {
            attract._hidden.Add(replay.SceneObject);
        }

        return attract;
    }
}
