using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Mathx;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.UI.Focus;

namespace Turnball.Content.UI;

/// <summary>
/// The keyboard's focus ring and the pad's target cursor: on a canvas of their own above every screen and
/// the goals chooser's open list, measured in pixels; neither takes a touch.
/// </summary>
public static class FocusBuilder
{
    /// <summary>Above the open goals list (its own canvas lies 30000 over the popups').</summary>
    public const int SortOrder = 40000;

    public static readonly Color RingColour = Color.FromHex("#FFD23F");

    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var so = new SceneObject(world, "FocusRing");
        so.AddComponent<Canvas>().SortOrder = SortOrder;
        var bars = new Image[4];
        string[] names = ["Top", "Bottom", "Left", "Right"];
        for (var i = 0; i < bars.Length; i++)
        {
            bars[i] = Piece(so.Transform, names[i], new Image { Color = RingColour, CornerRadius = 2f, TakesPointer = false, Shadow = true, ShadowOffset = new Vector2(0f, -2f) });
        }

        var cursor = Piece(so.Transform, "PadCursor", new Image { Picture = CursorPicture(), Color = Color.White, TakesPointer = false, PreserveAspect = true });
        so.AddComponent(new FocusRing { _bars = bars, _cursor = cursor });
    }

    private static Image Piece(Transform parent, string name, Image image)
    {
        var rect = UiWidgets.Rect(name, parent, Vector2.Zero, new Vector2(10f, 10f), Vector2.Zero);
        rect.Pivot = Vector2.Zero;
        var placed = rect.SceneObject.AddComponent(image);
        rect.SceneObject.SetActive(false);
        return placed;
    }

    /// <summary>A gold ring with a dark rim and a dot in the middle: the spot the pad's A taps.</summary>
    private static Picture CursorPicture()
    {
        var p = new Picture(96, 96) { Name = "PadCursor" };
        p.Paint((u, v) =>
        {
            var dx = (u - 0.5f) * 2f;
            var dy = (v - 0.5f) * 2f;
            var d = MathF.Sqrt((dx * dx) + (dy * dy));
            var ring = Math.Clamp(1f - (MathF.Abs(d - 0.78f) / 0.12f), 0f, 1f);
            var rim = Math.Clamp(1f - (MathF.Abs(d - 0.78f) / 0.2f), 0f, 1f);
            var dot = Math.Clamp((0.16f - d) / 0.04f, 0f, 1f);
            var gold = new Color(1f, 0.82f, 0.25f, 1f);
            var a = MathF.Max(ring, MathF.Max(rim * 0.6f, dot));
            var c = ring > 0.3f || dot > 0f ? gold : new Color(0.1f, 0.12f, 0.18f, 1f);
            return new Color(c.R, c.G, c.B, a);
        });
        return p;
    }
}
