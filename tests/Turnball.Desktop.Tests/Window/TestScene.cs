/*
 * Builds the fixed scene that the window tests draw, sample and click. Build creates the camera,
 * light, pieces and effects, then hands over to BuildUi for the canvas; Piece, Shadow and Rect are
 * the shared constructors. Objects the tests need again are kept in properties, which are unset
 * until Build has run. Positions, sizes and colours are part of the contract: WindowTests probes
 * pixels at points worked out from them, so a change here can break an assertion there.
 */
using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Mathx;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Image = Turnball.Engine.UI.Image;

namespace Turnball.Desktop.Tests.Window;

/// <summary>A small lit pitch with pieces, an aim line, sparks, a title, a coin picture and a play button.</summary>
internal sealed class TestScene
{
    /// <summary>
    /// The tests compare drawn pixels with this colour, or with the dominant channels of the blue,
    /// orange and red ones, so a new hue needs new assertions.
    /// </summary>
    public static readonly Color ButtonGreen = Color.FromHex("#35B24A");
    public static readonly Color Blue = Color.FromHex("#2F6FEB");
    public static readonly Color Orange = Color.FromHex("#F28C28");

    public static readonly Color MarkerRed = Color.FromHex("#E63946");

    public Camera Camera { get; private set; } = null!;

    /// <summary>
    /// Filled by appending, so a second Build on the same instance would leave six entries.
    /// </summary>
    public List<SceneObject> Markers { get; } = new();

    public SceneObject Ball { get; private set; } = null!;

    public SceneObject BluePiece { get; private set; } = null!;

    public SceneObject OrangePiece { get; private set; } = null!;

    public Button Button { get; private set; } = null!;

    /// <summary>
    /// Raised only by the listener that BuildUi puts on the button, so a test reads it to count
    /// completed clicks.
    /// </summary>
    public int Clicks { get; private set; }

    /// <summary>
    /// Passed to World.LoadScene as the callback. The scene objects are created without naming a
    /// world.
    /// </summary>
    public void Build(World world)
    {
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0, 9, -7.5f);
        // Looking 52 degrees down from 9 units up, the view's centre meets the ground about 7
        // units ahead, near z = -0.5, which keeps the ball close to the middle.
        cam.Transform.Rotation = MathUtil.FromEulerDegrees(52, 0, 0);
        Camera = cam.AddComponent<Camera>();
        Camera.FieldOfView = 50;

        var sun = new SceneObject("Light");
        // The light comes from above, the left and the camera's side, so the ball's upper left is
        // bright and its lower right dim, as the shading test expects.
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(55, 25, 0);
        sun.AddComponent<Light>();

        // One pixel wide, so the colour changes along the pitch but not across it. The shadow test
        // relies on that when it compares two points at the same z.
        var stripes = new Picture(1, 8) { Smooth = false };
        for (var y = 0; y < 8; y++)
        {
            stripes.SetPixel(0, y, y % 2 == 0 ? Color.FromHex("#3E9F4A") : Color.FromHex("#49B357"));
        }

        Piece("Pitch", MeshFactory.Plane(10, 16), new Material { Picture = stripes }, Vector3.Zero);
        Piece("Wall", MeshFactory.Box(10, 0.6f, 0.4f), new Material(Color.FromHex("#F1E3C2")), new Vector3(0, 0.3f, 6f));

        // Upright pieces are centred at half their height so that they stand on the ground: radius
        // 0.5 gives y = 0.5 here, and the 1.6 high capsule gives 0.8.
        Ball = Piece("Ball", MeshFactory.Sphere(0.5f, 32, 20), new Material(Color.FromHex("#F7F7F2")), new Vector3(0, 0.5f, 0));
        // The shadow reaches 1 unit, twice the ball's radius, so a dark rim of grass is left for
        // the test to sample.
        Shadow(Ball, 1f, 0.55f);
        BluePiece = Piece("Blue", MeshFactory.Capsule(0.45f, 1.6f), new Material(Blue), new Vector3(-2.5f, 0.8f, -1.5f));
        Shadow(BluePiece, 0.7f, 0.45f);
        OrangePiece = Piece("Orange", MeshFactory.Cylinder(0.5f, 1.2f), new Material(Orange), new Vector3(2.5f, 0.6f, 2.5f));
        Shadow(OrangePiece, 0.75f, 0.45f);
        Piece("Ring", MeshFactory.Torus(0.6f, 0.12f), new Material(Color.FromHex("#FFD23F")), new Vector3(-2.5f, 0.15f, 3f));

        // Markers share one mesh and one material, so they go out in a single instanced draw.
        var cone = MeshFactory.Cone(0.3f, 0.7f);
        var red = new Material(MarkerRed);
        for (var i = 0; i < 3; i++)
        {
            Markers.Add(Piece($"Marker{i}", cone, red, new Vector3(-1.5f + (i * 1.5f), 0f, -3.2f)));
        }

        var aim = new SceneObject("AimLine").AddComponent<Polyline>();
        // Runs from the blue piece to just short of the ball, 0.05 above the pitch so that it does
        // not lie in the same plane as the grass.
        aim.SetPositions([new Vector3(-2.5f, 0.05f, -1.5f), new Vector3(-1.2f, 0.05f, -0.7f), new Vector3(-0.2f, 0.05f, -0.1f)]);
        aim.StartWidth = 0.25f;
        aim.EndWidth = 0.08f;
        aim.StartColor = Color.FromHex("#FFE066");
        aim.EndColor = Color.White;

        var sparks = new SceneObject("Sparks");
        // Just above the top of the orange piece, which is 1.2 high.
        sparks.Transform.Position = new Vector3(2.5f, 1.3f, 2.5f);
        var ps = sparks.AddComponent<ParticleSystem>();
        // A fixed seed keeps the random choices from differing between runs.
        ps.Seed = 5;
        ps.EmissionRate = 80;
        ps.StartLifetime = new ParticleRange(0.6f, 1.2f);
        ps.StartSpeed = new ParticleRange(1.5f, 3f);
        ps.StartSize = new ParticleRange(0.12f, 0.25f);
        ps.StartColors = [Color.FromHex("#FFD23F"), Color.FromHex("#FF5D73"), Color.FromHex("#5DD9FF"), Color.White];
        ps.Gravity = 0.4f;
        ps.ColorOverLife = new Gradient(Color.White, Color.White.WithAlpha(0f));
        ps.SimulationSpace = ParticleSimulationSpace.World;

        BuildUi();
    }

    private void BuildUi()
    {
        var canvasObject = new SceneObject("Canvas");
        // Equal to the fixture's window size, so at that size one canvas unit is one pixel.
        canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(540, 960);
        var canvas = canvasObject.AddComponent<Canvas>();

        var title = Rect("Title", canvas, new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(460, 90));
        var text = title.SceneObject.AddComponent<Text>();
        text.Value = "Turnball";
        text.FontSize = 64;
        text.Color = Color.White;
        text.Outline = true;

        var coin = new Picture(64, 64) { Name = "Coin" };
        coin.Paint((u, v) =>
        {
            // Distance from the picture's centre, where 0.5 reaches an edge. The outer limit is
            // tested first: a corner at 0.71 is clear, 0.4 falls in the darker rim, and 0.2 in the
            // face.
            var d = MathF.Sqrt(((u - 0.5f) * (u - 0.5f)) + ((v - 0.5f) * (v - 0.5f)));
            return d > 0.48f ? Color.Clear : d > 0.38f ? Color.FromHex("#E0A100") : Color.FromHex("#FFD23F");
        });
        var coinRect = Rect("Coin", canvas, new Vector2(1f, 1f), new Vector2(-52, -90), new Vector2(64, 64));
        coinRect.SceneObject.AddComponent<Image>().Picture = coin;

        var buttonRect = Rect("PlayButton", canvas, new Vector2(0.5f, 0f), new Vector2(0, 140), new Vector2(300, 110));
        var image = buttonRect.SceneObject.AddComponent<Image>();
        image.Color = ButtonGreen;
        image.CornerRadius = 30;
        image.Shadow = true;
        Button = buttonRect.SceneObject.AddComponent<Button>();
        Button.TargetGraphic = image;
        Button.OnClick.AddListener(() => Clicks++);

        var label = new SceneObject("Label", buttonRect.Transform).AddComponent<WidgetRect>();
        // Anchors at opposite corners with no extra size stretch the label over the whole button,
        // so the text stays centred if the button changes size.
        label.AnchorMin = Vector2.Zero;
        label.AnchorMax = Vector2.One;
        label.SizeDelta = Vector2.Zero;
        var labelText = label.SceneObject.AddComponent<Text>();
        labelText.Value = "PLAY";
        labelText.FontSize = 54;
        labelText.Color = Color.White;
    }

    /// <summary>
    /// Both anchors are the same point, so size is the widget's real size, and with a central pivot
    /// position is the offset of its centre. The play button, at (0, 140) from the bottom middle of
    /// a 540 x 960 canvas, is centred on (270, 140) and covers y from 85 to 195.
    /// </summary>
    private static WidgetRect Rect(string name, Canvas canvas, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = new SceneObject(name, canvas.Transform).AddComponent<WidgetRect>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    private static SceneObject Piece(string name, Mesh mesh, Material material, Vector3 position)
    {
        var so = new SceneObject(name);
        so.Transform.Position = position;
        var r = so.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return so;
    }

    private static void Shadow(SceneObject so, float radius, float opacity)
    {
        var s = so.AddComponent<BlobShadow>();
        s.Radius = radius;
        s.Opacity = opacity;
    }
}
