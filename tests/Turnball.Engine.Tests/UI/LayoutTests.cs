/*
 * Checks the arithmetic that places widgets: the canvas scale, the rect made from anchors, pivot
 * and offsets, and the conversion between canvas units and screen pixels. Rect is in canvas units,
 * ScreenRect and ScreenPosition are in pixels, and the canvas scale links them. The host's screen
 * starts at 540 by 960, so a 1080 by 1920 reference gives a scale of 0.5. Coordinates start at the
 * bottom left, with y growing upward.
 */
using System.Numerics;
using Turnball.Engine.Hosting;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;

namespace Turnball.Engine.Tests.UI;

[Collection("World")]
public sealed class LayoutTests
{
    /// <summary>
    /// A match of 0 takes the width ratio and 1 the height ratio; between them the ratios are
    /// multiplied as powers: sqrt(1 * 0.5625) = 0.75.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1080, 1920, 0f, 0.5f)]
    [InlineData(1080, 1080, 1080, 1920, 1f, 0.5625f)]
    [InlineData(1080, 1080, 1080, 1920, 0.5f, 0.75f)] // geometric blend of 1 and 0.5625
    [InlineData(1920, 1080, 1080, 1920, 0f, 1.7777778f)]
    public void ScaleFactorBlendsWidthAndHeightRatios(int w, int h, float refW, float refH, float match, float expected)
    {
        var scaler = new CanvasScaler { ReferenceResolution = new Vector2(refW, refH), MatchWidthOrHeight = match };
        Assert.Equal(expected, scaler.ScaleFactorFor(w, h), 4);
    }

    [Fact]
    public void ABrokenReferenceResolutionFallsBackToOne()
    {
        // A zero reference would mean dividing by zero, so the factor must come out as 1 instead.
        var scaler = new CanvasScaler { ReferenceResolution = Vector2.Zero };
        Assert.Equal(1f, scaler.ScaleFactorFor(540, 960));
    }

    // Parent: 1000 x 800 canvas units at (0, 0) of a 1:1 canvas.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 450f, 375f, 100f, 50f)] // centred
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -100f, -200f, 50f, 100f, 900f, 600f)] // stretched with margins
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 890f, 730f, 100f, 50f)] // top-right corner
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 30f, 0f, 60f, 0f, 30f, 1000f, 60f)] // bottom bar
    [InlineData(0.25f, 0f, 0.75f, 1f, 0f, 0f, 10f, 0f, 0f, 0f, 260f, 0f, 500f, 800f)] // stretch with pivot off-centre
    public void RectFollowsAnchorsPivotPositionAndSizeDelta(
        float minX, float minY, float maxX, float maxY, float px, float py, float ax, float ay, float sx, float sy,
        float ex, float ey, float ew, float eh)
    {
        using var host = new HeadlessHost();
        var canvas = UiScene.Canvas();
        var parent = UiScene.Rect("Parent", canvas, 0, 0, 1000, 800);
        var so = new SceneObject("Child", parent.Transform);
        var rect = so.AddComponent<WidgetRect>();
        rect.AnchorMin = new Vector2(minX, minY);
        rect.AnchorMax = new Vector2(maxX, maxY);
        rect.Pivot = new Vector2(px, py);
        rect.AnchoredPosition = new Vector2(ax, ay);
        rect.SizeDelta = new Vector2(sx, sy);

        // Size is the anchor span times the parent size plus SizeDelta. The pivot point lies at
        // the pivot's fraction of the anchor span, plus AnchoredPosition. In the stretched case
        // the width is 1000 - 100 = 900 and x is 500 - 0.5 * 900 = 50.
        var r = rect.Rect;
        Assert.Equal(new[] { ex, ey, ew, eh }, new[] { r.X, r.Y, r.Width, r.Height }, new Near());
    }

    [Fact]
    public void CanvasUnitsScaleToPixelsAndCoverTheScreen()
    {
        using var host = new HeadlessHost();
        var canvas = UiScene.Canvas(reference: new Vector2(1080, 1920));
        var full = new SceneObject("Full", canvas.Transform).AddComponent<WidgetRect>();
        full.Stretch();
        // At scale 0.5 the box of (100, 200, 300, 400) units covers (50, 100, 150, 200) pixels.
        var box = UiScene.Rect("Box", canvas, 100, 200, 300, 400);

        Assert.Equal(new Vector2(1080, 1920), canvas.Size);
        Assert.Equal(new UiRect(0, 0, 1080, 1920), full.Rect);
        Assert.Equal(new UiRect(50, 100, 150, 200), box.ScreenRect);
        Assert.Equal(new Vector2(50, 100), box.ScreenPosition);
        Assert.Equal(new Vector2(200, 400), UiSystem.ScreenToCanvas(canvas, new Vector2(100, 200)));
        Assert.Equal(new Vector2(100, 200), UiSystem.CanvasToScreen(canvas, new Vector2(200, 400)));
    }

    [Fact]
    public void LocalScaleGrowsTheRectAroundItsPivot()
    {
        using var host = new HeadlessHost();
        var canvas = UiScene.Canvas();
        var rect = UiScene.Rect("Box", canvas, 100, 100, 100, 50);
        rect.Pivot = new Vector2(0.5f, 0.5f); // pivot now at the box centre (150, 125) since the anchored position stays
        rect.AnchoredPosition = new Vector2(150, 125);
        // Rect includes the scale: 100 x 50 becomes 200 x 100 about (150, 125), so the corner
        // moves to (50, 75).
        rect.Transform.LocalScale = new Vector3(2, 2, 1);

        Assert.Equal(new UiRect(50, 75, 200, 100), rect.Rect);
    }

    [Fact]
    public void MovingTheTransformOrTheScreenPositionMovesTheAnchoredPosition()
    {
        using var host = new HeadlessHost();
        var canvas = UiScene.Canvas(reference: new Vector2(1080, 1920));
        var panel = UiScene.Rect("Panel", canvas, 100, 100, 500, 500);
        var icon = UiScene.Rect("Icon", panel, 10, 10, 50, 50);

        // (200, 300) pixels are (400, 600) units; less the panel's corner at (100, 100) that
        // leaves (300, 500).
        icon.SetScreenPosition(new Vector2(200, 300));
        Assert.Equal(new Vector2(200, 300), icon.ScreenPosition);
        Assert.Equal(new Vector2(300, 500), icon.AnchoredPosition, new NearV2()); // canvas units, from the panel's corner

        icon.Transform.Position = new Vector3(60, 60, 0); // pixels, as a tween of the world position would do
        Assert.Equal(new Vector2(20, 20), icon.AnchoredPosition, new NearV2());

        // Re-parenting with the world position kept leaves the widget where it was on screen.
        var other = UiScene.Rect("Other", canvas, 700, 900, 100, 100);
        // 60 pixels are 120 units, and the new parent's corner is at (700, 900): 120 - 700 = -580
        // and 120 - 900 = -780.
        icon.Transform.SetParent(other.Transform, true);
        Assert.Equal(new Vector2(60, 60), icon.ScreenPosition, new NearV2());
        Assert.Equal(new Vector2(-580, -780), icon.AnchoredPosition, new NearV2());
    }

    [Fact]
    public void ChildrenFollowAResizedParentAndAResizedScreen()
    {
        using var host = new HeadlessHost();
        var canvas = UiScene.Canvas();
        var panel = UiScene.Rect("Panel", canvas, 0, 0, 200, 200);
        var corner = new SceneObject("Corner", panel.Transform).AddComponent<WidgetRect>();
        // With anchors and pivot all at (1, 1) the widget's position is the parent's top-right
        // corner, whatever its own size.
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;
        corner.SizeDelta = new Vector2(20, 20);
        host.Step();
        Assert.Equal(new Vector2(200, 200), corner.ScreenPosition);

        panel.SizeDelta = new Vector2(300, 100);
        host.Step();
        Assert.Equal(new Vector2(300, 100), corner.ScreenPosition);

        // A wider screen at the same scaler: the full-screen stretch follows.
        panel.Stretch();
        host.World.Screen.Resize(1080, 960);
        host.Step();
        // 1080 / 540 = 2, so the panel is 1080 / 2 by 960 / 2 units, while its corner in pixels is
        // the corner of the screen.
        Assert.Equal(new Vector2(540, 480), panel.Size, new NearV2()); // scale 2 on the wider screen
        Assert.Equal(new Vector2(1080, 960), corner.ScreenPosition, new NearV2());
    }

    private sealed class Near : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-3f;

        /// <summary>
        /// A constant hash keeps values that Equals accepts from being told apart by hash.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
