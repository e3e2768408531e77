/*
 * Fills a world with a fixed load for the render benchmarks: camera and light first, then the
 * pitch and its pieces, the aim lines, the particle emitters and, if asked for, a canvas of
 * buttons. Piece and Rect create the objects and hand them back, so Build can add what differs.
 * Counts, positions and particle seeds are constants, which keeps the load comparable from run to
 * run.
 */
using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Mathx;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Image = Turnball.Engine.UI.Image;

namespace Turnball.Bench.Rendering;

/// <summary>A busy match screen: 40 meshes, 4 aim lines, about 200 live particles and 30 widgets.</summary>
internal static class RenderScene
{
    /// <summary>
    /// Takes the world alone, so it can be passed straight to LoadScene as the scene builder.
    /// </summary>
    public static void Build(World world) => Build(world, withUi: true);

    public static void Build(World world, bool withUi)
    {
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0, 16, -13);
        cam.Transform.Rotation = MathUtil.FromEulerDegrees(55, 0, 0);
        cam.AddComponent<Camera>().FieldOfView = 55;
        var sun = new SceneObject("Light");
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(55, 25, 0);
        sun.AddComponent<Light>();

        var meshes = new[] { MeshFactory.Sphere(0.5f), MeshFactory.Capsule(0.45f, 1.6f), MeshFactory.Cylinder(0.5f, 1.2f), MeshFactory.Box(1, 1, 1) };
        var colors = new[] { Color.FromHex("#2F6FEB"), Color.FromHex("#F28C28"), Color.FromHex("#F7F7F2"), Color.FromHex("#F1E3C2") };
        Piece("Pitch", MeshFactory.Plane(12, 20, 4, 6), new Material(Color.FromHex("#49B357")), Vector3.Zero, false);
        // 39 pieces and the pitch make the 40 meshes.
        for (var i = 0; i < 39; i++)
        {
            // Six columns 1.9 apart and rows 2.6 apart: i = 38 is column 2, row 6, so x = 3.8 -
            // 4.75 = -0.95 and z = 15.6 - 8 = 7.6.
            var pos = new Vector3(((i % 6) * 1.9f) - 4.75f, 0.6f, ((i / 6) * 2.6f) - 8f);
            // Shapes and colours both cycle by four, so a shape keeps its colour, yet each piece
            // gets a material of its own.
            Piece($"Piece{i}", meshes[i % meshes.Length], new Material(colors[i % colors.Length]), pos, true).AddComponent<Spin>();
        }

        for (var l = 0; l < 4; l++)
        {
            var line = new SceneObject($"Aim{l}").AddComponent<Polyline>();
            line.SetPositions([new Vector3(-4 + (l * 2.5f), 0.05f, -6), new Vector3(-3 + (l * 2.5f), 0.05f, -2), new Vector3(-4 + (l * 2.5f), 0.05f, 2)]);
            line.StartWidth = 0.25f;
            line.EndWidth = 0.05f;
            line.Color = Color.FromHex("#FFE066");
        }

        for (var p = 0; p < 4; p++)
        {
            var so = new SceneObject($"Sparks{p}");
            so.Transform.Position = new Vector3(-4.5f + (p * 3f), 1.5f, 4f);
            var ps = so.AddComponent<ParticleSystem>();
            // A different seed for each emitter, so the four do not throw identical sparks.
            ps.Seed = p + 1;
            // 50 particles a second, each living one second, hold about 50 alive per emitter and
            // 200 over the four.
            ps.EmissionRate = 50;
            ps.StartLifetime = 1f;
            ps.StartSpeed = new ParticleRange(1f, 3f);
            ps.StartSize = 0.2f;
            ps.StartColors = [Color.FromHex("#FFD23F"), Color.FromHex("#FF5D73"), Color.FromHex("#5DD9FF")];
            ps.ColorOverLife = new Gradient(Color.White, Color.White.WithAlpha(0f));
            ps.Gravity = 0.3f;
        }

        // The canvas comes last, so leaving here drops the widgets and keeps the rest of the scene
        // the same.
        if (!withUi)
        {
            return;
        }

        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(540, 960);
        var canvas = canvasObject.AddComponent<Canvas>();
        // Each button brings an icon and a label: 10 x 3 = 30 widgets, the number RenderFrameTimes
        // prints. Change both together.
        for (var b = 0; b < 10; b++)
        {
            // Two columns and five rows: b = 3 is column 1, row 1, so its centre is at x = 270 +
            // 135 = 405 and y = 60 + 70 = 130.
            var rect = Rect($"Button{b}", canvas.Transform, new Vector2(((b % 2) * 270) + 135, 60 + ((b / 2) * 70)), new Vector2(240, 56));
            var image = rect.SceneObject.AddComponent<Image>();
            image.Color = Color.FromHex("#35B24A");
            image.CornerRadius = 20;
            image.Shadow = true;
            rect.SceneObject.AddComponent<Button>().TargetGraphic = image;
            // Placed within the button: y = 28 is half its height of 56, which centres the icon,
            // and the label below, vertically.
            var icon = Rect("Icon", rect.Transform, new Vector2(30, 28), new Vector2(36, 36));
            icon.SceneObject.AddComponent<Image>().Color = Color.FromHex("#FFD23F");
            var label = Rect("Label", rect.Transform, new Vector2(135, 28), new Vector2(160, 50));
            var text = label.SceneObject.AddComponent<Text>();
            text.Value = $"Level {b + 1}";
            text.FontSize = 30;
        }
    }

    /// <summary>
    /// Both anchors sit at the parent's zero corner and the pivot is the middle, so position is the
    /// widget's centre measured from that corner.
    /// </summary>
    private static WidgetRect Rect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rect = new SceneObject(name, parent).AddComponent<WidgetRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    private static SceneObject Piece(string name, Mesh mesh, Material material, Vector3 position, bool shadow)
    {
        var so = new SceneObject(name);
        so.Transform.Position = position;
        var r = so.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        if (shadow)
        {
            so.AddComponent<BlobShadow>().Radius = 0.6f;
        }

        return so;
    }

    /// <summary>Keeps every transform changing, as pieces do in play.</summary>
    private sealed class Spin : Component
    {
        /// <summary>
        /// Scaled by the frame time, so the pieces turn at the same speed whatever the frame rate.
        /// </summary>
        protected override void OnUpdate() => Transform.Rotate(new Vector3(0, 90 * Time.DeltaTime, 0));
    }
}
