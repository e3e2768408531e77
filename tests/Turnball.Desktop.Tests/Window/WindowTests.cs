/*
 * Draws TestScene in a real window and checks pixels, clicks, keys and resizing. The fixture's
 * window is shared by the tests in this class, while Open gives each test a new world and host and
 * Dispose takes them down. Nothing advances by itself: input, resizes and captures take effect
 * only as Frame runs the host, so the order of queueing, stepping and asserting matters. Colour
 * checks project a world point with the engine's camera and read that pixel from a capture, so
 * they test drawing and projection together.
 */
using System.Numerics;
using Raylib_cs;
using Turnball.Desktop.Window;
using Turnball.Engine.Core;
using Turnball.Engine.Hosting;
using Turnball.Engine.Input;
using Turnball.Engine.Rendering;
using Turnball.Engine.UI;
using Color = Turnball.Engine.Mathx.Color;

namespace Turnball.Desktop.Tests.Window;

/// <summary>The real window under a (virtual) display: what it draws and how a click reaches a button.</summary>
[Trait("Category", "Slow")]
[Collection("World")]
public sealed class WindowTests : IClassFixture<WindowFixture>, IDisposable
{
    /// <summary>
    /// Owns the window, which outlives each test, so a test that changes it must put it back.
    /// </summary>
    private readonly WindowFixture _fixture;
    private World? _world;
    private GameHost? _host;

    public WindowTests(WindowFixture fixture)
    {
        _fixture = fixture;
    }

    public void Dispose()
    {
        // Both are null if the test stopped before Open made them. The host goes first because it
        // runs on the world.
        _host?.Dispose();
        _world?.Dispose();
        StaticState.ResetAll();
    }

    private (GameWindow Window, TestScene Scene) Open()
    {
        // Must come before the new world is made, so that it does not start with static state left
        // by an earlier test.
        StaticState.ResetAll();
        var window = _fixture.Window;
        _world = new World();
        _host = new GameHost(window, _world, new RealFrameClock());
        var scene = new TestScene();
        _world.LoadScene(scene.Build);
        for (var i = 0; i < 20; i++)
        {
            Frame();
        }

        return (window, scene);
    }

    private void Frame() => _host!.RunFrame();

    private Picture Grab(GameWindow window)
    {
        // The request has to precede the frame, because the picture is taken while that frame is
        // drawn.
        window.Renderer.RequestCapture();
        Frame();
        return window.Renderer.LastCapture ?? throw new InvalidOperationException("No frame was captured.");
    }

    [WindowFact]
    public void TheTestSceneDrawsLitPiecesWhereTheCameraSaysWithShadowsAndTheButton()
    {
        var (window, scene) = Open();
        var shot = Grab(window);
        var file = Path.Combine(Path.GetTempPath(), "turnball-window-test.png");
        Assert.True(GameWindow.SavePng(shot, file));
        Assert.Equal(540, shot.Width);
        Assert.Equal(960, shot.Height);

        // Not blank: the frame holds many colours.
        var seen = new HashSet<int>();
        // Four bytes a pixel, so this reads every 97th pixel, about 5,300 of them. As 97 does not
        // divide the width of 540, the samples move across the columns from row to row.
        for (var i = 0; i < shot.Pixels.Length; i += 4 * 97)
        {
            seen.Add(shot.Pixels[i] | (shot.Pixels[i + 1] << 8) | (shot.Pixels[i + 2] << 16));
        }

        Assert.True(seen.Count > 200, $"only {seen.Count} colours");

        // Pieces show up where the engine's camera projects them (blue on the left, orange on the right).
        var blue = At(shot, scene.Camera, scene.BluePiece.Transform.Position);
        Assert.True(blue.B > blue.R + 0.2f && blue.B > blue.G, $"blue piece drew as {blue}");
        var orange = At(shot, scene.Camera, scene.OrangePiece.Transform.Position);
        Assert.True(orange.R > orange.G && orange.G > orange.B + 0.1f, $"orange piece drew as {orange}");

        foreach (var marker in scene.Markers)
        {
            // A marker's position is at the foot of its cone, so the sample is taken 0.2 up, on
            // the body.
            var red = At(shot, scene.Camera, marker.Transform.Position + new Vector3(0, 0.2f, 0));
            Assert.True(red.R > red.G + 0.3f && red.R > red.B + 0.2f, $"{marker.Name} drew as {red}");
        }

        // The light shades the ball: its lit and its shaded side differ.
        var lit = Luma(At(shot, scene.Camera, new Vector3(-0.3f, 0.8f, -0.25f)));
        // Both points lie close to the ball's surface, which is 0.5 from (0, 0.5, 0): one on the
        // upper left towards the light, one on the lower right.
        var shaded = Luma(At(shot, scene.Camera, new Vector3(0.42f, 0.3f, -0.05f)));
        Assert.True(lit > shaded + 0.05f, $"lit {lit} vs shaded {shaded}");

        // The ball's shadow darkens the grass beside it, against the same stripe farther away.
        var inShadow = Luma(At(shot, scene.Camera, new Vector3(0.75f, 0f, 0.1f)));
        // At z = 0.1 like the other point, but 1.8 from the ball's centre line and so outside the
        // shadow radius of 1. The first, at about 0.76, is inside it and clear of the ball itself.
        var open = Luma(At(shot, scene.Camera, new Vector3(1.8f, 0f, 0.1f)));
        Assert.True(inShadow < open * 0.92f, $"shadow {inShadow} vs grass {open}");

        // The button's own colour at its place (left of the label).
        var rect = scene.Button.GetComponent<WidgetRect>()!.ScreenRect;
        var button = Pixel(shot, new Vector2(rect.X + 22, rect.Center.Y));
        Near(TestScene.ButtonGreen, button, 0.12f);
    }

    [WindowFact]
    public void APressAndReleaseOnTheButtonThroughTheInputStackClicksItOnce()
    {
        var (window, scene) = Open();
        var centre = scene.Button.GetComponent<WidgetRect>()!.ScreenRect.Center;

        // Over the window's own device, as every scripted input enters the game.
        var script = new ScriptedInput();
        _world!.InputSources.Add(InputLayer.Script, script);
        script.QueuePress(centre);
        Frame();
        Assert.Equal(centre, _world.Input.PointerPosition);
        // A press alone must not count; the click comes with the release.
        Assert.Equal(0, scene.Clicks);
        script.QueueRelease(centre);
        Frame();
        // A second frame after the release shows that the click is not repeated.
        Frame();
        Assert.Equal(1, scene.Clicks);

        // A press that leaves the button before the release is no click.
        script.QueuePress(centre);
        Frame();
        // Screen points count from the bottom left, so this is near the top left corner, far from
        // the button.
        script.QueueRelease(new Vector2(20, window.Height - 20));
        Frame();
        Assert.Equal(1, scene.Clicks);
    }

    [XTestFact]
    public void AClickAndAKeyQuickerThanAFrameStillReachTheGame()
    {
        var (window, scene) = Open();
        var centre = scene.Button.GetComponent<WidgetRect>()!.ScreenRect.Center;
        var origin = Raylib.GetWindowPosition();
        // X counts from the top of the screen and the engine from the bottom of the window, so y
        // is flipped. With the window at (60, 40), 960 high, the centre (270, 140) becomes (330,
        // 860).
        XTestInput.MoveTo((int)origin.X + (int)centre.X, (int)origin.Y + window.Height - (int)centre.Y);
        for (var i = 0; i < 5; i++)
        {
            Frame();
        }

        // Press and release arrive together, inside one of raylib's polls, as a touchpad tap does.
        var before = scene.Clicks;
        // Three frames follow each click so that it is handled before the next is sent. The exact
        // total then catches both a lost click and a doubled one.
        for (var n = 0; n < 3; n++)
        {
            XTestInput.QuickClick();
            for (var i = 0; i < 3; i++)
            {
                Frame();
            }
        }

        Assert.Equal(before + 3, scene.Clicks);

        const ulong f3 = 0xFFC0;
        var pressedSeen = false;
        XTestInput.QuickKey(f3);
        for (var i = 0; i < 3; i++)
        {
            Frame();
            // Gathered over the frames because the press may show in any one of them and be gone
            // by the next.
            pressedSeen |= _world!.Input.IsKeyPressed(Engine.Input.Key.F3);
        }

        Assert.True(pressedSeen, "a quick F3 never showed as pressed");
    }

    [WindowFact]
    public void AResizedWindowRefitsTheScreenTheWorldSees()
    {
        var (window, scene) = Open();
        Raylib.SetWindowSize(450, 700);
        // The window system may apply the size late, so wait for it, but for no more than five
        // frames.
        for (var i = 0; i < 5 && window.Width != 450; i++)
        {
            Frame();
        }

        // One more frame lets the world's screen follow the window's new size.
        Frame();
        try
        {
            Assert.Equal(450, _world!.Screen.Width);
            Assert.Equal(700, _world.Screen.Height);
            var shot = Grab(window);
            Assert.Equal(450, shot.Width);
            var centre = scene.Camera.WorldToScreenPoint(scene.Ball.Transform.Position);
            // The ball is nearly white, so a bright pixel here means the camera's projection and
            // the drawing both use the new size.
            Assert.InRange(Luma(Pixel(shot, new Vector2(centre.X, centre.Y))), 0.6f, 1f);
        }
        finally
        {
            // In the finally block because other tests share this window and expect 540 x 960,
            // even after a failed assertion.
            Raylib.SetWindowSize(540, 960);
            for (var i = 0; i < 5 && window.Width != 540; i++)
            {
                Frame();
            }
        }
    }

    /// <summary>
    /// Only x and y of the projected point are used, so the point must be in view and not hidden
    /// behind another piece.
    /// </summary>
    private static Color At(Picture shot, Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return Pixel(shot, new Vector2(s.X, s.Y));
    }

    /// <summary>The pixel at a screen point (origin bottom left), from a capture whose rows run from the top.</summary>
    private static Color Pixel(Picture shot, Vector2 screen) =>
        shot.GetPixel((int)screen.X, shot.Height - 1 - (int)screen.Y);

    /// <summary>
    /// The weights sum to 1, so black gives 0 and white gives 1.
    /// </summary>
    private static float Luma(Color c) => (0.2126f * c.R) + (0.7152f * c.G) + (0.0722f * c.B);

    /// <summary>
    /// Each channel must be within the tolerance by itself, so errors cannot cancel out. Alpha is
    /// not compared.
    /// </summary>
    private static void Near(Color expected, Color actual, float tolerance)
    {
        Assert.True(
            MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance && MathF.Abs(expected.B - actual.B) <= tolerance,
            $"expected about {expected}, got {actual}");
    }
}
