/*
 * Builds UI test scenes from the canvas down and feeds them taps. Button builds on Image and Image
 * on Rect, so the three share the same bottom-left placement, and the returned component serves as
 * parent for the next object.
 */
using System.Numerics;
using Turnball.Engine.Hosting;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;

namespace Turnball.Engine.Tests.UI;

/// <summary>Small builders for UI test scenes on the headless host's 540x960 screen.</summary>
internal static class UiScene
{
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0, Vector2? reference = null, float match = 0f)
    {
        var so = new SceneObject(name);
        var scaler = so.AddComponent<CanvasScaler>();
        // The default equals the screen size, so one canvas unit is one pixel and tests can use
        // the same numbers for layout and taps.
        scaler.ReferenceResolution = reference ?? new Vector2(540, 960);
        scaler.MatchWidthOrHeight = match;
        var canvas = so.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An object with a rect anchored at the parent's bottom-left corner, pivot bottom-left.</summary>
    public static WidgetRect Rect(string name, Component parent, float x, float y, float w, float h)
    {
        var so = new SceneObject(name, parent.Transform);
        var rect = so.AddComponent<WidgetRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        // Both anchors sit on one point, so the size delta is the full size and does not depend on
        // the parent's.
        rect.SizeDelta = new Vector2(w, h);
        rect.AnchoredPosition = new Vector2(x, y);
        return rect;
    }

    public static Image Image(string name, Component parent, float x, float y, float w, float h) =>
        Rect(name, parent, x, y, w, h).SceneObject.AddComponent<Image>();

    public static Button Button(string name, Component parent, float x, float y, float w, float h)
    {
        var image = Image(name, parent, x, y, w, h);
        return image.SceneObject.AddComponent<Button>();
    }

    public static void Tap(HeadlessHost host, float x, float y)
    {
        host.QueueTap(new Vector2(x, y));
        // Flushing here means the tap has been handled when the method returns, so callers can
        // assert at once.
        host.FlushInput();
    }
}
