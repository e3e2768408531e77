using System.Numerics;
using Turnball.Desktop.Window;
using Turnball.Engine.Core;
using Turnball.Engine.Hosting;
using Turnball.Engine.Mathx;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;

namespace Turnball.Desktop.Tests.Window;

/// <summary>
/// Small meshes of one kind of surface go out joined in one draw, each in its material's colour: the
/// picture is the one each drawn alone gives, and it follows pieces that move, turn, change shape or
/// colour between frames.
/// </summary>
[Trait("Category", "Slow")]
[Collection("World")]
public sealed class JoinedDrawTests : IDisposable
{
    private static readonly WindowOptions Options = new()
    {
        Width = 540,
        Height = 960,
        Audio = false,
        FrameRateOverride = 0,
    };

    private static readonly Color Skin = Color.FromHex("#F2C9A0");
    private static readonly Color Blue = Color.FromHex("#2F6FEB");
    private static readonly Color Orange = Color.FromHex("#F28C28");

    public JoinedDrawTests()
    {
        XTestInput.HoldServer();
        StaticState.ResetAll();
    }

    public void Dispose() => StaticState.ResetAll();

    [WindowFact]
    public void JoinedPiecesDrawAsEachDrawnAloneAndFollowMovesTurnsAndNewShapes()
    {
        using var window = GameWindow.Open(Options);

        // Once joined (skin and shirts, the glowing trims, the pictured blades), once each drawn alone.
        var (joined, joinedDraws, pieces) = Draw(window, join: true, change: null);
        var (alone, aloneDraws, _) = Draw(window, join: false, change: null);
        Assert.Equal(0, aloneDraws);
        Assert.Equal(3, joinedDraws);
        Assert.True(pieces > 12);
        AssertAlike(alone, joined, "before any change");

        // Moved, turned, scaled, reshaped and recoloured between two frames: the joined copy is written again.
        var (joinedAfter, _, _) = Draw(window, join: true, change: Change);
        var (aloneAfter, _, _) = Draw(window, join: false, change: Change);
        AssertAlike(aloneAfter, joinedAfter, "after the change");
        Assert.True(Differing(joined, joinedAfter) > 500, "the change shows in the joined picture");
    }

    // After the ground, each piece's head, torso, trim and arm: renderers[1 + (4 * piece) + part].
    private static void Change(List<MeshRenderer> renderers)
    {
        renderers[1].Transform.Position += new Vector3(1.5f, 0f, 0.8f);
        renderers[6].Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.9f, 0.3f, 0f);
        renderers[12].Transform.LocalScale = new Vector3(1.8f, 0.6f, 1.2f);
        renderers[16].Material!.Color = Color.FromHex("#7A2BD9");
        var reshaped = renderers[13].Mesh!;
        for (var i = 0; i < reshaped.Vertices.Length; i++)
        {
            reshaped.Vertices[i] *= new Vector3(1.6f, 1f, 1f);
        }

        reshaped.MarkChanged();
        renderers[10].Visible = false;
    }

    /// <summary>The scene drawn: the capture, the joined draws of its last frame and how many pieces it holds.</summary>
    private static (Picture Shot, int JoinedDraws, int Pieces) Draw(GameWindow window, bool join, Action<List<MeshRenderer>>? change)
    {
        StaticState.ResetAll();
        window.Renderer.JoinsSmallMeshes = join;
        using var world = new World();
        using var host = new GameHost(window, world, new FixedFrameClock(1f / 60f));
        var renderers = new List<MeshRenderer>();
        world.LoadScene(_ => Build(renderers));
        for (var i = 0; i < 3; i++)
        {
            host.RunFrame();
        }

        if (change is not null)
        {
            change(renderers);
            host.RunFrame();
        }

        window.Renderer.RequestCapture();
        host.RunFrame();
        var shot = window.Renderer.LastCapture!;
        var joinedDraws = window.Renderer.LastFrameJoinedDraws;
        window.Renderer.JoinsSmallMeshes = true;
        return (shot, joinedDraws, renderers.Count);
    }

    private static void Build(List<MeshRenderer> renderers)
    {
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0, 7, -6f);
        cam.Transform.Rotation = MathUtil.FromEulerDegrees(48, 0, 0);
        cam.AddComponent<Camera>().FieldOfView = 50;
        var sun = new SceneObject("Light");
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(55, 25, 0);
        sun.AddComponent<Light>();
        Piece(renderers, "Ground", MeshFactory.Plane(12, 12), new Material(Color.FromHex("#49B357")), Vector3.Zero, Vector3.One);

        var checker = new Picture(8, 8);
        checker.Paint((u, v) => ((int)(u * 4) + (int)(v * 4)) % 2 == 0 ? Color.FromHex("#FFD23F") : Color.FromHex("#1E2228"));
        var skin = new Material(Skin);
        var blue = new Material(Blue);
        var orange = new Material(Orange);
        var trim = new Material(Color.White) { Emission = Color.FromHex("#202020") };
        var blade = new Material { Picture = checker };
        for (var i = 0; i < 4; i++)
        {
            var x = -3f + (i * 2f);
            var z = (i % 2) * 1.5f;

            // Each piece has meshes of its own, as a wobbling footballer's parts do.
            // A material of its own for each blade, so one can change colour alone.
            Piece(renderers, "Head", MeshFactory.Sphere(0.35f, 12, 8), skin, new Vector3(x, 1.3f, z), Vector3.One);
            Piece(renderers, "Torso", MeshFactory.Capsule(0.4f, 1.1f), i % 2 == 0 ? blue : orange, new Vector3(x, 0.55f, z), new Vector3(1f, 1f, 0.8f));
            Piece(renderers, "Trim", MeshFactory.Torus(0.42f, 0.05f), trim, new Vector3(x, 0.9f, z), Vector3.One);
            var arm = Piece(renderers, "Arm", MeshFactory.Box(1.2f, 0.1f, 0.2f), blade.Clone(), new Vector3(x, 0.2f, z - 1.2f), Vector3.One);
            arm.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.7f, 0f, 0f);
        }
    }

    private static MeshRenderer Piece(List<MeshRenderer> renderers, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var so = new SceneObject(name);
        so.Transform.Position = position;
        so.Transform.LocalScale = scale;
        var r = so.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        renderers.Add(r);
        return r;
    }

    /// <summary>Pixels differing by more than 3 in 255 in any channel.</summary>
    private static int Differing(Picture a, Picture b)
    {
        var n = 0;
        for (var i = 0; i < a.Pixels.Length; i += 4)
        {
            if (Math.Abs(a.Pixels[i] - b.Pixels[i]) > 3 || Math.Abs(a.Pixels[i + 1] - b.Pixels[i + 1]) > 3 || Math.Abs(a.Pixels[i + 2] - b.Pixels[i + 2]) > 3)
            {
                n++;
            }
        }

        return n;
    }

    private static void AssertAlike(Picture expected, Picture actual, string when)
    {
        // Rounding differs in the last bits where the CPU puts vertices in the world: a few edge pixels at most.
        var differing = Differing(expected, actual);
        Assert.True(differing <= 20, $"{when}: {differing} pixels differ between the pieces drawn alone and joined");
    }
}
