/*
 * Draws scenes in a real window and follows the renderer's counts of meshes and textures. One test
 * adds, alters and destroys a level's pieces on top of a base scene and expects the counts to rise
 * by a known number and fall back; the other closes a window, expects zero, and opens a second one
 * that must match the first in counts and in a button's colour. During the level rounds the counts
 * are read only after frames have run, since drawing is what brings pieces to the GPU.
 */
using System.Numerics;
using Turnball.Desktop.Window;
using Turnball.Engine.Core;
using Turnball.Engine.Hosting;
using Turnball.Engine.Mathx;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Image = Turnball.Engine.UI.Image;

namespace Turnball.Desktop.Tests.Window;

/// <summary>What the window keeps on the GPU: it goes with the objects that drew it, and with the window.</summary>
[Trait("Category", "Slow")]
[Collection("World")]
public sealed class GpuCacheTests : IDisposable
{
    /// <summary>
    /// Both windows of the second test use the same options, otherwise their counts and colours
    /// could not be compared.
    /// </summary>
    private static readonly WindowOptions Options = new()
    {
        Width = 540,
        Height = 960,
        Audio = false,
        FrameRateOverride = 0,
    };

    public GpuCacheTests()
    {
        XTestInput.HoldServer();
        StaticState.ResetAll();
    }

    public void Dispose() => StaticState.ResetAll();

    [WindowFact]
    public void MeshesAndPicturesOfDestroyedOrReplacedPiecesLeaveTheGpu()
    {
        using var window = GameWindow.Open(Options);
        using var world = new World();
        using var host = new GameHost(window, world, new FixedFrameClock(1f / 60f));
        world.LoadScene(new TestScene().Build);
        Frames(host, 3);
        var renderer = window.Renderer;
        // The base scene's own counts, taken once it has been drawn; the level's numbers are added
        // to these.
        var meshes = renderer.GpuMeshCount;
        var textures = renderer.TextureCount;
        Assert.True(meshes > 0 && textures > 0, $"{meshes} meshes, {textures} textures");

        // Three levels' worth of pieces come and go: every way a mesh or a picture gets drawn.
        for (var round = 0; round < 3; round++)
        {
            var level = BuildLevel(out var swapped);
            Frames(host, 2);
            // An emission rate of 600 gives particles within two frames of 1/60 s. With none
            // alive, the sparks' picture could be missing from the count below.
            Assert.True(level[0].GetComponentInChildren<ParticleSystem>()!.ParticleCount > 0);
            Assert.Equal(meshes + LevelMeshes, renderer.GpuMeshCount);
            Assert.Equal(textures + LevelPictures, renderer.TextureCount);

            // A mesh and a picture replaced: the new copies stand in for the old, which go.
            swapped.Mesh = MeshFactory.Box(0.5f, 0.5f, 0.5f);
            // This material belongs to the swapped piece alone, so no other piece changes. One
            // mesh and one picture come and one of each goes, which leaves the totals as they
            // were.
            swapped.Material!.Picture = Checker(Color.FromHex("#2F6FEB"));
            Frames(host, 2);
            Assert.Equal(meshes + LevelMeshes, renderer.GpuMeshCount);
            Assert.Equal(textures + LevelPictures, renderer.TextureCount);

            foreach (var root in level)
            {
                SceneObject.Destroy(root);
            }

            Frames(host, 2);
            // Back to the base in each round: a single mesh left behind would make the count 1,
            // then 2, then 3 too high.
            Assert.Equal(meshes, renderer.GpuMeshCount);
            Assert.Equal(textures, renderer.TextureCount);
        }
    }

    [WindowFact]
    public void ASecondWindowStartsWithNothingOnTheGpuAndDrawsTheSceneAlike()
    {
        int meshes, textures;
        Color button;
        using (var window = GameWindow.Open(Options))
        {
            using var world = new World();
            using var host = new GameHost(window, world, new FixedFrameClock(1f / 60f));
            var scene = new TestScene();
            world.LoadScene(scene.Build);
            Frames(host, 3);
            meshes = window.Renderer.GpuMeshCount;
            textures = window.Renderer.TextureCount;
            button = ButtonColour(host, window, scene);
            // Disposed inside the block so the counts can be read afterwards. The using
            // declarations dispose both again at its end, so a second Dispose must do no harm, and
            // the renderer must still answer after the first.
            host.Dispose();
            window.Dispose();
            Assert.Equal(0, window.Renderer.GpuMeshCount);
            Assert.Equal(0, window.Renderer.TextureCount);
        }

        StaticState.ResetAll();
        using (var window = GameWindow.Open(Options))
        {
            // Read before any frame is run, so whatever is counted here would have come over from
            // the first window.
            Assert.Equal(0, window.Renderer.GpuMeshCount);
            Assert.Equal(0, window.Renderer.TextureCount);
            using var world = new World();
            using var host = new GameHost(window, world, new FixedFrameClock(1f / 60f));
            var scene = new TestScene();
            world.LoadScene(scene.Build);
            Frames(host, 3);
            Assert.Equal(meshes, window.Renderer.GpuMeshCount);
            Assert.Equal(textures, window.Renderer.TextureCount);
            Assert.Equal(button, ButtonColour(host, window, scene));
        }
    }

    // Per level: four meshes of its own (two shared by a pair of copies drawn as one), one transparent
    // and one overlay; pictures: one on a surface, one on a widget, one on a particle system.
    private const int LevelMeshes = 4;
    /// <summary>
    /// Counted from BuildLevel: the swapped piece, the badge and the sparks have a picture each,
    /// while sphere, cylinder, box and torus make the four meshes. The label adds to neither.
    /// Change the numbers together with the pieces.
    /// </summary>
    private const int LevelPictures = 3;

    /// <summary>The pieces of one level; <paramref name="swapped"/> is the one whose mesh and picture get replaced.</summary>
    private static List<SceneObject> BuildLevel(out MeshRenderer swapped)
    {
        var pitch = new SceneObject("Level");
        // Both copies get this one mesh and material, so two pieces add a single mesh to the
        // count.
        var shared = MeshFactory.Sphere(0.3f, 12, 8);
        var plain = new Material(Color.FromHex("#F28C28"));
        for (var i = 0; i < 2; i++)
        {
            Piece(pitch, shared, plain, new Vector3(-3f + i, 0.3f, -2f));
        }

        swapped = Piece(pitch, MeshFactory.Cylinder(0.3f, 0.8f), new Material { Picture = Checker(Color.FromHex("#F7F7F2")) }, new Vector3(2f, 0.4f, -2f));
        Piece(pitch, MeshFactory.Box(1f, 0.2f, 1f), new Material(Color.White.WithAlpha(0.5f)) { Transparent = true }, new Vector3(0f, 0.1f, 2f));
        Piece(pitch, MeshFactory.Torus(0.4f, 0.06f), new Material(Color.FromHex("#FFD23F")) { Overlay = true }, new Vector3(0f, 0.1f, -1f));

        var sparks = new SceneObject("Sparks", pitch.Transform).AddComponent<ParticleSystem>();
        // A fixed seed, together with the fixed clock, keeps the particles the same from run to
        // run.
        sparks.Seed = 3;
        sparks.EmissionRate = 600;
        sparks.Picture = Checker(Color.FromHex("#FF5D73"));

        var canvasObject = new SceneObject("LevelCanvas");
        canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(540, 960);
        canvasObject.AddComponent<Canvas>();
        var badge = new SceneObject("Badge", canvasObject.Transform).AddComponent<WidgetRect>();
        badge.SizeDelta = new Vector2(80, 80);
        badge.SceneObject.AddComponent<Image>().Picture = Checker(Color.FromHex("#35B24A"));
        var label = new SceneObject("Label", canvasObject.Transform).AddComponent<WidgetRect>();
        label.SizeDelta = new Vector2(300, 60);
        label.SceneObject.AddComponent<Text>().Value = "Level";
        // The canvas is a root of its own, so the caller has to destroy both. The level comes
        // first because the test looks for the particle system under element 0.
        return [pitch, canvasObject];
    }

    private static MeshRenderer Piece(SceneObject parent, Mesh mesh, Material material, Vector3 position)
    {
        var so = new SceneObject(mesh.Name, parent.Transform);
        so.Transform.Position = position;
        var r = so.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    /// <summary>
    /// Each call makes a new picture, so each use adds a texture even if the colours match. Squares
    /// are a quarter of the side: u 0.1, v 0.1 gives 0 + 0, even, the colour; u 0.3, v 0.1 gives 1
    /// + 0, odd, white.
    /// </summary>
    private static Picture Checker(Color color)
    {
        var picture = new Picture(8, 8);
        picture.Paint((u, v) => ((int)(u * 4) + (int)(v * 4)) % 2 == 0 ? color : Color.White);
        return picture;
    }

    private static void Frames(GameHost host, int n)
    {
        for (var i = 0; i < n; i++)
        {
            host.RunFrame();
        }
    }

    /// <summary>The play button's colour beside its label, as drawn.</summary>
    private static Color ButtonColour(GameHost host, GameWindow window, TestScene scene)
    {
        // The capture is only requested here; the frame that follows draws it, and LastCapture is
        // read after that.
        window.Renderer.RequestCapture();
        host.RunFrame();
        var shot = window.Renderer.LastCapture!;
        var rect = scene.Button.GetComponent<WidgetRect>()!.ScreenRect;
        // Reads 22 pixels in from the button's left edge. Screen Y counts up from the bottom and
        // picture rows down from the top, so it is flipped: at a height of 960, a centre at 100 is
        // row 859.
        return shot.GetPixel((int)rect.X + 22, shot.Height - 1 - (int)rect.Center.Y);
    }
}
