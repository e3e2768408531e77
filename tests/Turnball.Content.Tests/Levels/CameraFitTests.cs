/*
 * Builds the game scene headless at a given window size and projects each level's pitch into
 * screen pixels, to prove that the camera fit keeps it clear of the HUD. The large theory collects
 * the widget rectangles once the HUD has been laid out, then refits the one camera to level after
 * level and compares the projected bounds with those rectangles. The second theory turns the view
 * by 180 degrees and expects a mirrored eye and an unchanged picture. Both need the order resize,
 * build, step, and both read the static Camera.Main, so they share the "World" collection, whose
 * tests xUnit does not run in parallel.
 */
using System.Numerics;
using Turnball.Content.Levels;
using Turnball.Engine.Hosting;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.UI.Fitting;

namespace Turnball.Content.Tests.Levels;

/// <summary>Every level's pitch, both goals included, clear of the HUD at every window shape.</summary>
[Collection("World")]
public sealed class CameraFitTests
{
    /// <summary>The HUD widgets the pitch must never sit under (the goal banner may: it is a moment).</summary>
    private static readonly string[] Hud =
    [
        "ScoreTable", "LevelDisplay", "Button_Settings", "Wallet", "PowerSlider", "PowerLabel",
        "ButtonTapToStart", "BusterButton", "ButtonFastForward", "InfoHolder", "TapHint",
    ];

    /// <summary>
    /// The sizes sit on both sides of each change of HUD shape: 1000x1000 is still Portrait while
    /// 800x600 (1.33 to 1) is Wide, and 1200x800 (1.5) is Wide while 1440x900 (1.6) is WideOneRow.
    /// </summary>
    [Theory]
    [InlineData(540, 960, HudShape.Portrait)]
    [InlineData(360, 640, HudShape.Portrait)]
    [InlineData(400, 1000, HudShape.Portrait)]
    [InlineData(720, 1280, HudShape.Portrait)]
    [InlineData(1080, 1920, HudShape.Portrait)]
    [InlineData(1280, 720, HudShape.WideOneRow)]
    [InlineData(1920, 1080, HudShape.WideOneRow)]
    [InlineData(1440, 900, HudShape.WideOneRow)]
    [InlineData(2560, 1080, HudShape.WideOneRow)]
    [InlineData(1200, 800, HudShape.Wide)]
    [InlineData(800, 600, HudShape.Wide)]
    [InlineData(1000, 1000, HudShape.Portrait)]
    public void TheWholePitchShowsBetweenTheHUDBands(int width, int height, HudShape shape)
    {
        using var host = new HeadlessHost();
        host.World.Screen.Resize(width, height);
        GameScene.Build(host.World, new GameOptions { Seed = 7 });
        host.StepSeconds(0.5f);

        var world = host.World;
        var fit = world.FindFirstComponent<PitchCameraFit>(includeInactive: true)!;
        var camera = Camera.Main!;
        Assert.Equal(shape, world.FindFirstComponent<HudLayout>()!.Shape);
        var hud = new List<(string Name, UiRect Rect)>();
        // A missing widget throws with its name, so renaming one in the scene fails the test
        // instead of quietly dropping it from the overlap check.
        foreach (var name in Hud)
        {
            var widget = world.FindByName(name) ?? throw new InvalidOperationException("no " + name);
            hud.Add((name, widget.GetComponent<WidgetRect>()!.ScreenRect));
        }

        // The wallet never sits on the score table.
        Assert.False(Overlap(Rect(hud, "Wallet"), Rect(hud, "ScoreTable")), "the wallet overlaps the score table");

        // Inactive pitches count too, so levels that are not being played are checked as well; the
        // assertion after it stops an empty result from passing the loop below without a single
        // check.
        var levels = world.FindAllComponents<PitchInfo>(includeInactive: true);
        Assert.NotEmpty(levels);
        // Allocated once outside the loop, because stackalloc memory is only released when the
        // method returns; Corners overwrites the same eight slots for each level.
        Span<Vector3> corners = stackalloc Vector3[8];
        foreach (var info in levels)
        {
            // Fit moves the camera for this level, so it has to run before any projection below;
            // the HUD rectangles were read earlier and stay the same for all levels.
            fit.Fit(info.Width, info.Length, info.GoalDepth);
            PitchCameraFit.Corners(info.Width, info.Length, info.GoalDepth, corners);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            var nearest = float.MaxValue;
            foreach (var c in corners)
            {
                var p = camera.WorldToScreenPoint(c);
                // Z of the projected point is the depth, compared here with the camera's own
                // planes; a corner outside them would be clipped even if its X and Y were on
                // screen.
                Assert.True(p.Z > camera.Near && p.Z < camera.Far, "a corner lies outside the depth range");
                nearest = MathF.Min(nearest, p.Z);
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }

            // Upright in a tall window, across a wide one: the player's goal at the bottom or on the left.
            var own = camera.WorldToScreenPoint(new Vector3(0f, 0f, -info.Length * 0.5f));
            var theirs = camera.WorldToScreenPoint(new Vector3(0f, 0f, info.Length * 0.5f));
            if (shape == HudShape.Portrait)
            {
                // Screen Y grows upwards, so the smaller Y is the lower goal. The other axis may
                // differ by less than one pixel, which allows for rounding but not for a tilted
                // pitch.
                Assert.True(own.Y < theirs.Y && MathF.Abs(own.X - theirs.X) < 1f, $"goals at {own} and {theirs} in a tall window");
            }
            else
            {
                Assert.True(own.X < theirs.X && MathF.Abs(own.Y - theirs.Y) < 1f, $"goals at {own} and {theirs} in a wide window");
            }

            // Depth precision: the near plane well out, so touching pieces keep their order on any depth buffer.
            Assert.True(camera.Near >= nearest * 0.3f, $"near plane {camera.Near} for a pitch {nearest} away");

            var pitch = UiRect.FromMinMax(min, max);
            var where = $"{info.SceneObject.Name} at {width}x{height}: pitch {pitch}";
            Assert.True(min.X >= 0f && min.Y >= 0f && max.X <= width && max.Y <= height, where + " leaves the screen");
            foreach (var (name, rect) in hud)
            {
                Assert.False(Overlap(pitch, rect), $"{where} runs under {name} {rect}");
            }

            // Not framed needlessly small: it fills most of the free height or most of the width.
            var free = Rect(hud, "PowerSlider").YMax;
            // The free band runs from the slider's top edge to the table's bottom edge. In a 540
            // wide window with a band from 200 to 800, the pitch must be taller than 480 or wider
            // than 432; one is enough, since a long pitch is limited by height and a broad one by
            // width.
            var freeHeight = Rect(hud, "ScoreTable").Y - free;
            Assert.True(pitch.Height > freeHeight * 0.8f || pitch.Width > width * 0.8f, where + " is framed too small");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void TurnedHalfWayRoundTheViewIsTheSameFitFromBehindTheOtherGoal(int width, int height)
    {
        using var host = new HeadlessHost();
        host.World.Screen.Resize(width, height);
        GameScene.Build(host.World, new GameOptions { Seed = 7 });
        host.StepSeconds(0.5f);
        var fit = host.World.FindFirstComponent<PitchCameraFit>(includeInactive: true)!;
        var cam = Camera.Main!;
        var ownGoal = new Vector3(0f, 0f, -5f);
        var before = cam.WorldToScreenPoint(ownGoal);
        // Eye and projection are taken before the turn, since setting Turn moves the same camera
        // at once, with no step in between.
        var eye = cam.Transform.Position;

        fit.Turn = 180f;

        // Everything where its mirror image across the centre spot was: the bots' goal where the player's stood.
        var after = cam.Transform.Position;
        // A half turn about the vertical axis negates X and Z and keeps the height. Positions are
        // compared to three decimals, the pixels below to one.
        Assert.Equal(-eye.X, after.X, 3);
        Assert.Equal(eye.Y, after.Y, 3);
        Assert.Equal(-eye.Z, after.Z, 3);
        var mirrored = cam.WorldToScreenPoint(-ownGoal);
        Assert.Equal(before.X, mirrored.X, 1);
        Assert.Equal(before.Y, mirrored.Y, 1);
    }

    /// <summary>
    /// Find gives a default tuple when nothing matches, so the name must be one of those listed in
    /// Hud.
    /// </summary>
    private static UiRect Rect(List<(string Name, UiRect Rect)> hud, string name) => hud.Find(h => h.Name == name).Rect;

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge, such as 0 to 10 and 10 to 20, do not
    /// overlap.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
