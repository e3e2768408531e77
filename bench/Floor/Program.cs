/*
 * Opens an uncapped raylib window, draws a fixed scene a set number of times and prints timing and
 * memory figures. Main reads the options, builds a Scene once the window is up, draws one start-up
 * frame and then the timed ones, and sorts the times for Percentile. Scene owns the GPU resources,
 * and its 3D drawing goes through one helper that tints a shared material and counts meshes and
 * triangles. The scene must be created after InitWindow and disposed before CloseWindow, because
 * its calls need the live GL context.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Turnball.Floor;

/// <summary>
/// The floor of the window figures: a plain raylib program with the game's window flags that draws what a
/// busy level draws (a lit striped pitch and its ground, walls, twelve spheres, four turning blades, goal
/// posts and bars, and 2D panels with text), with no engine, no scene and no UI system in between. It prints
/// the same figures as the game's frame bench: time from process start to the end of the first frame,
/// median and p99 of the whole frame (drawing and buffer swap, frame rate uncapped), and the peak resident
/// memory.
///
///   xvfb-run -a dotnet bench/Floor/bin/Release/net10.0/Turnball.Floor.dll --width 540 --height 960 --frames 1200
///   (add --screenshot FILE.png to keep the last frame)
/// </summary>
public static class Program
{
    /// <summary>
    /// Light wraps a little past the edge: a face square to the light gets 1, one at right angles
    /// 0.25 / 1.25 = 0.2, and one turned further than a dot of -0.25 only the constant term.
    /// lightDir points away from the light, hence the minus.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 lightDir;
        out vec4 fragColor;
        out vec3 fragLight;
        void main()
        {
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float wrap = clamp((dot(n, -lightDir) + 0.25) / 1.25, 0.0, 1.0);
            fragLight = vec3(0.36, 0.4, 0.48) + vec3(0.75) * wrap;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// colDiffuse carries the material's albedo colour. It multiplies the vertex colour, so white
    /// vertices take the tint and a white tint leaves painted vertices as they are. Light leaves
    /// alpha alone.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        in vec3 fragLight;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * fragColor;
            finalColor = vec4(base.rgb * fragLight, base.a);
        }
        """;

    public static int Main(string[] args)
    {
        var width = Option(args, "--width", 540);
        var height = Option(args, "--height", 960);
        var frames = Option(args, "--frames", 1200);
        var shot = Array.IndexOf(args, "--screenshot") is var at and >= 0 && at + 1 < args.Length ? Path.GetFullPath(args[at + 1]) : null;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "floor");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("floor: no window (is there a display?)");
            return 1;
        }

        Raylib.SetTargetFPS(0);
        var scene = new Scene();
        var times = new double[frames];
        var clock = new Stopwatch();
        double startup = -1;
        // Frame -1 is the start-up frame, kept out of the timings, so 1200 frames mean 1201 draws.
        for (var frame = -1; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            clock.Restart();
            // Animation time comes from the frame number, not the clock: frame 120 is drawn at t =
            // 2 however fast the machine runs, so runs draw the same pictures.
            scene.Draw(frame < 0 ? 0f : frame / 60f);
            if (frame < 0)
            {
                // StartTime is in local time, so it is compared with Now and not UtcNow.
                startup = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
                continue;
            }

            times[frame] = clock.Elapsed.TotalMilliseconds;
        }

        if (shot is not null)
        {
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, shot);
            Raylib.UnloadImage(image);
        }

        // Percentile and the maximum, read as the last element, both need ascending order.
        Array.Sort(times);
        var inv = CultureInfo.InvariantCulture;
        // Draw resets both counters as it starts, so these are the counts of a single frame.
        Console.WriteLine(string.Create(inv, $"Floor: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}; {scene.Meshes} meshes, {scene.Triangles} triangles"));
        Console.WriteLine(string.Create(inv, $"  start-up to the first frame: {startup:0.000} s"));
        Console.WriteLine(string.Create(inv, $"  all frames: {frames} frames, median {Percentile(times, 0.5):0.00} ms, p99 {Percentile(times, 0.99):0.00} ms, max {times[^1]:0.00} ms"));
        Console.WriteLine(string.Create(inv, $"  peak resident memory (VmHWM): {PeakResidentKilobytes() / 1024.0:0.0} MB"));
        scene.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Falls back when the name is missing, has no value after it, or the value is not a positive
    /// whole number: "--frames 0" gives 1200. Sizes and the frame count are therefore at least 1.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }

    /// <summary>
    /// Nearest rank, without interpolation: for 1200 values the median is index 599 and p99 is
    /// index 1187. The clamp keeps p = 0 from giving index -1.
    /// </summary>
    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static long PeakResidentKilobytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                // Six is the length of "VmHWM:"; what remains is padding, the number and its unit,
                // which are trimmed before parsing.
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
            }
        }

        return 0;
    }

    /// <summary>The meshes, the shader and one frame's drawing.</summary>
    private sealed unsafe class Scene : IDisposable
    {
        private const float PitchWidth = 7f;
        private const float PitchLength = 12f;

        private readonly Shader _shader;
        private readonly int _lightDir;
        /// <summary>
        /// Not readonly, because Dispose replaces its Shader field.
        /// </summary>
        private Material _material;
        private readonly Mesh _ground;
        private readonly Mesh _pitch;
        private readonly Mesh _cube;
        private readonly Mesh _sphere;
        private readonly Mesh _post;

        public Scene()
        {
            _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
            // The other shader inputs use raylib's default names, which it binds by itself;
            // lightDir is our own and has to be looked up.
            _lightDir = Raylib.GetShaderLocation(_shader, "lightDir");
            var light = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.6f));
            Raylib.SetShaderValue(_shader, _lightDir, light, ShaderUniformDataType.Vec3);
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;

            _ground = Coloured(Raylib.GenMeshPlane(40f, 40f, 1, 1), new Color(70, 120, 70, 255));
            // The 24 segments put vertices 0.5 apart along Z, so a 1.5 band spans three segments.
            // Keep the two in step, or the band edges fall between vertices.
            _pitch = Striped(Raylib.GenMeshPlane(PitchWidth, PitchLength, 4, 24));
            _cube = Coloured(Raylib.GenMeshCube(1f, 1f, 1f), Color.White);
            _sphere = Coloured(Raylib.GenMeshSphere(0.5f, 16, 24), Color.White);
            _post = Coloured(Raylib.GenMeshCylinder(0.06f, 1f, 12), Color.White);
        }

        public int Meshes { get; private set; }

        public int Triangles { get; private set; }

        public void Draw(float t)
        {
            Meshes = 0;
            Triangles = 0;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(32, 36, 48, 255));
            var camera = new Camera3D(new Vector3(0f, 13f, -9f), new Vector3(0f, 0f, 0.6f), Vector3.UnitY, 45f, CameraProjection.Perspective);
            Raylib.BeginMode3D(camera);

            // Sits 0.01 below the pitch, so the two planes do not fight over the same depth.
            Mesh(_ground, Matrix4x4.CreateTranslation(0f, -0.01f, 0f), Color.White);
            Mesh(_pitch, Matrix4x4.Identity, Color.White);

            // Walls: the two sides and the end walls either side of each goal.
            var wall = new Color(230, 230, 240, 255);
            // Centred half its 0.3 thickness outside the pitch, which puts the inner face on the
            // edge at x = -3.5.
            Box(new Vector3(-PitchWidth / 2f - 0.15f, 0.3f, 0f), new Vector3(0.3f, 0.6f, PitchLength), 0f, wall);
            Box(new Vector3(PitchWidth / 2f + 0.15f, 0.3f, 0f), new Vector3(0.3f, 0.6f, PitchLength), 0f, wall);
            foreach (var end in new[] { -1f, 1f })
            {
                var z = end * (PitchLength / 2f + 0.15f);
                // Spans x from -3.5 to -1.2; with its mirror image it leaves a goal mouth 2.4
                // wide, the posts standing at its edges.
                Box(new Vector3(-2.35f, 0.3f, z), new Vector3(2.3f, 0.6f, 0.3f), 0f, wall);
                Box(new Vector3(2.35f, 0.3f, z), new Vector3(2.3f, 0.6f, 0.3f), 0f, wall);

                // Goal: two posts, a bar, the net's back.
                Post(new Vector3(-1.2f, 0f, z), 1f);
                Post(new Vector3(1.2f, 0f, z), 1f);
                Box(new Vector3(0f, 1f, z), new Vector3(2.5f, 0.1f, 0.1f), 0f, Color.White);
                // Multiplying by end pushes the back outwards at both goals, to z = 6.75 and
                // -6.75.
                Box(new Vector3(0f, 0.5f, z + (end * 0.6f)), new Vector3(2.4f, 1f, 0.05f), 0f, new Color(200, 200, 210, 255));
            }

            // Two blocks on the pitch and the four corner blades, turning.
            Box(new Vector3(-1.5f, 0.3f, 2f), new Vector3(1.2f, 0.6f, 0.4f), 0f, wall);
            Box(new Vector3(1.5f, 0.3f, -2f), new Vector3(1.2f, 0.6f, 0.4f), 0f, wall);
            for (var i = 0; i < 4; i++)
            {
                // The parity of i picks the side and i < 2 the end, giving the corners x = ±2.7, z
                // = ±5.2.
                var x = (i % 2 == 0 ? -1f : 1f) * (PitchWidth / 2f - 0.8f);
                var z = (i < 2 ? -1f : 1f) * (PitchLength / 2f - 0.8f);
                Box(new Vector3(x, 0.3f, z), new Vector3(1.4f, 0.4f, 0.12f), t * 2f + i, new Color(240, 180, 40, 255));
            }

            // Twelve spheres: six a side and the ball, bobbing so no two frames are alike.
            for (var i = 0; i < 12; i++)
            {
                var x = -2.5f + ((i % 4) * 1.7f);
                var z = -3.5f + ((i / 4) * 3.5f);
                var y = 0.45f + (0.05f * MathF.Sin((t * 3f) + i));
                // The ball is tested first, since 5 is odd and would turn red; that leaves six
                // blue spheres, five red and one white.
                var colour = i == 5 ? Color.White : (i % 2 == 0 ? new Color(40, 110, 230, 255) : new Color(230, 60, 50, 255));
                Mesh(_sphere, Matrix4x4.CreateScale(0.9f) * Matrix4x4.CreateTranslation(x, y, z), colour);
            }

            // The 2D drawing below needs the screen projection that this call restores.
            Raylib.EndMode3D();

            // The HUD: a score panel, a level badge, a button with its label.
            Raylib.DrawRectangleRounded(new Rectangle(20, 20, Raylib.GetScreenWidth() - 40, 70), 0.3f, 8, new Color(20, 30, 60, 200));
            Raylib.DrawText("1 : 0", (Raylib.GetScreenWidth() / 2) - 40, 35, 40, Color.White);
            Raylib.DrawRectangleRounded(new Rectangle(30, 110, 160, 44), 0.5f, 8, new Color(250, 200, 40, 255));
            Raylib.DrawText("LEVEL 14", 48, 120, 26, Color.Black);
            var bottom = Raylib.GetScreenHeight() - 120;
            Raylib.DrawRectangleRounded(new Rectangle((Raylib.GetScreenWidth() / 2) - 130, bottom, 260, 80), 0.4f, 8, new Color(40, 190, 90, 255));
            Raylib.DrawText("PLAY TURN", (Raylib.GetScreenWidth() / 2) - 90, bottom + 24, 34, Color.White);
            Raylib.EndDrawing();
        }

        /// <summary>
        /// Numerics matrices apply left to right: scale along the box's own axes, turn, then move.
        /// Turning before scaling would skew the box, and moving before turning would swing it
        /// round the origin.
        /// </summary>
        private void Box(Vector3 centre, Vector3 size, float turn, Color colour) =>
            Mesh(_cube, Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(centre), colour);

        private void Post(Vector3 foot, float height) =>
            Mesh(_post, Matrix4x4.CreateScale(1f, height, 1f) * Matrix4x4.CreateTranslation(foot), Color.White);

        /// <summary>
        /// Maps is a pointer, so the tint is written into the one shared material and stays until
        /// the next call overwrites it; set it before each draw. Numerics keeps translation in the
        /// last row and raylib expects it in the last column, hence the transpose.
        /// </summary>
        private void Mesh(Mesh mesh, Matrix4x4 transform, Color colour)
        {
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
            Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(transform));
            Meshes++;
            Triangles += mesh.TriangleCount;
        }

        /// <summary>A generated mesh with one vertex colour, uploaded.</summary>
        private static Mesh Coloured(Mesh mesh, Color colour)
        {
            Paint(ref mesh, _ => colour);
            // Must follow Paint, since the upload sends the vertex arrays as they are now. It
            // writes the new buffer ids into this local struct, so callers must keep the returned
            // copy.
            Raylib.UploadMesh(ref mesh, false);
            return mesh;
        }

        /// <summary>The pitch: bands of two greens across its length, in the vertex colours.</summary>
        private static Mesh Striped(Mesh mesh)
        {
            var light = new Color(96, 176, 72, 255);
            var dark = new Color(80, 154, 60, 255);
            // Shifts Z to start at 0 and takes the parity of the band number: z = -6 gives band 0,
            // light; z = -4 gives 2 / 1.5, band 1, dark.
            Paint(ref mesh, p => ((int)MathF.Floor((p.Z + (PitchLength / 2f)) / 1.5f) & 1) == 0 ? light : dark);
            Raylib.UploadMesh(ref mesh, false);
            return mesh;
        }

        private static void Paint(ref Mesh mesh, Func<Vector3, Color> colourAt)
        {
            // The generators upload at once; colours go in a fresh copy before the upload of our own.
            Rlgl.UnloadVertexArray(mesh.VaoId);
            for (var i = 0; i < 7; i++)
            {
                Rlgl.UnloadVertexBuffer(mesh.VboId[i]);
                mesh.VboId[i] = 0;
            }

            // UploadMesh refuses a mesh that still has a vertex array id, so the colours would
            // never reach the GPU without this reset.
            mesh.VaoId = 0;
            // Four bytes a vertex, from raylib's own allocator because UnloadMesh frees the array
            // with it.
            mesh.Colors = (byte*)Raylib.MemAlloc((uint)(mesh.VertexCount * 4));
            for (var v = 0; v < mesh.VertexCount; v++)
            {
                var c = colourAt(new Vector3(mesh.Vertices[v * 3], mesh.Vertices[(v * 3) + 1], mesh.Vertices[(v * 3) + 2]));
                mesh.Colors[v * 4] = c.R;
                mesh.Colors[(v * 4) + 1] = c.G;
                mesh.Colors[(v * 4) + 2] = c.B;
                mesh.Colors[(v * 4) + 3] = c.A;
            }
        }

        public void Dispose()
        {
            Raylib.UnloadMesh(_ground);
            Raylib.UnloadMesh(_pitch);
            Raylib.UnloadMesh(_cube);
            Raylib.UnloadMesh(_sphere);
            Raylib.UnloadMesh(_post);
            // UnloadMaterial also unloads a shader that is not the default one. Swapping in the
            // default first leaves ours to be released once, by UnloadShader below.
            _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            Raylib.UnloadMaterial(_material);
            Raylib.UnloadShader(_shader);
        }
    }
}
