using System.Numerics;
using Raylib_cs;
using Turnball.Desktop.UI;
using Turnball.Engine.Core;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using EngineColor = Turnball.Engine.Mathx.Color;
using Material = Turnball.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;

namespace Turnball.Desktop.Rendering;

/// <summary>
/// Draws a world into the open window: the 3D scene seen by the main camera in its passes (opaque
/// surfaces, blob shadows, transparent surfaces, lines, particles, then what lies over everything), then
/// the UI on top. Nothing is allocated per frame. It owns everything it keeps on the GPU (meshes, pictures,
/// shaders, fonts) and frees a mesh's or a picture's copy once no living component draws with it.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    private readonly TextureCache _textures = new();
    private readonly SurfaceDrawer _surfaces;
    private readonly ParticlePass _particles;
    private readonly ShadowPass _shadows = new();
    private readonly UiRenderer _ui;

    /// <summary>The screens' drawing, for checks of how their texts were laid out.</summary>
    internal UiRenderer Ui => _ui;
    private readonly Material _defaultMaterial = new(EngineColor.FromBytes(0xE0, 0xE0, 0xE0));
    private readonly Picture _spark = Picture.SoftDisc(32, 0.45f);
    private readonly Action<Component> _componentDestroyed;
    private World? _world;
    private bool _captureRequested;
    private bool _disposed;

    /// <summary>Only once the window is open.</summary>
    public RaylibRenderer()
    {
        _componentDestroyed = Forget;
        _ui = new UiRenderer(_textures);
        _textures.Use(this, _spark);
        _surfaces = new SurfaceDrawer(_textures);
        _particles = new ParticlePass(_textures, _spark);
    }

    /// <summary>Meshes held on the GPU now.</summary>
    public int GpuMeshCount => _surfaces.GpuMeshCount;

    /// <summary>Surface draws of the last frame (a shader run's draws and instanced groups; shadows, lines and UI apart).</summary>
    public int LastFrameSurfaceDraws => _surfaces.Draws;

    /// <summary>Of those, draws of small meshes joined with the others of their kind.</summary>
    public int LastFrameJoinedDraws => _surfaces.JoinedDraws;

    /// <summary>Small meshes joined into one draw per kind of surface (on by default; off for checks).</summary>
    internal bool JoinsSmallMeshes
    {
        get => _surfaces.Joins;
        set => _surfaces.Joins = value;
    }

    /// <summary>Pictures held on the GPU now.</summary>
    public int TextureCount => _textures.Count;

    /// <summary>Destroyed components the GPU caches still count as drawing (a copy held for nothing; none expected).</summary>
    internal int DestroyedUsers => _surfaces.DestroyedMeshUsers + _textures.DestroyedUsers + _ui.DestroyedTexts;

    /// <summary>The last frame grabbed with <see cref="RequestCapture"/>, as drawn (rows from the top).</summary>
    public Picture? LastCapture { get; private set; }

    /// <summary>Raised after a requested frame was grabbed, before it is shown.</summary>
    public event Action<Picture>? Captured;

    /// <summary>Grabs the next drawn frame into <see cref="LastCapture"/>.</summary>
    public void RequestCapture() => _captureRequested = true;

    /// <summary>
    /// Without an enabled camera the 3D pass is skipped, but the window is still cleared to a
    /// fallback colour and the UI is still drawn. A null world throws before anything is begun.
    /// </summary>
    public void Draw(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!ReferenceEquals(world, _world))
        {
            DrawFor(world);
        }

        Raylib.BeginDrawing();
        var list = RenderList.Of(world);
        var camera = FirstEnabled(list.Cameras);
        Raylib.ClearBackground(ToRl(camera?.Background ?? EngineColor.FromBytes(0x20, 0x24, 0x30)));
        if (camera is not null)
        {
            Draw3D(world, list, camera);
        }

        _ui.Draw(world);

        if (_captureRequested)
        {
            // The UI still sits in raylib's batch; draw it before reading the pixels back.
            Rlgl.DrawRenderBatchActive();
            // Cleared before Capture raises its event, so a handler that asks for another capture
            // gets the next frame instead of having its request wiped.
            _captureRequested = false;
            Capture();
        }

        Raylib.EndDrawing();
    }

    /// <summary>
    /// Starts drawing another world: what was kept for the last one goes (its components would never
    /// report their end here), and this one's destroyed components free what only they drew with.
    /// </summary>
    private void DrawFor(World world)
    {
        // Must come before the new world is stored, because Unbind unsubscribes from whatever
        // _world holds.
        Unbind();
        _world = world;
        world.ComponentDestroyed += _componentDestroyed;
    }

    private void Unbind()
    {
        if (_world is null)
        {
            return;
        }

        _world.ComponentDestroyed -= _componentDestroyed;
        _world = null;
        _surfaces.Clear();
        _textures.Clear();
        _ui.Clear();
        _textures.Use(this, _spark);
    }

    private void Forget(Component component)
    {
        _surfaces.Forget(component);
        _textures.Forget(component);
        _ui.Forget(component);
    }

    /// <summary>
    /// List order decides between several enabled cameras; null when there is none.
    /// </summary>
    private static Camera? FirstEnabled(ListView<Camera> cameras)
    {
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].Enabled)
            {
                return cameras[i];
            }
        }

        return null;
    }

    private void Draw3D(World world, RenderList list, Camera camera)
    {
        var t = camera.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);

        var rlCamera = new Camera3D(pos, pos + forward, up, camera.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(rlCamera);

        // Our own matrices: the engine's camera looks down +z with +x to the right, which raylib's
        // look-at would mirror.
        var aspect = world.Screen.Width / (float)Math.Max(1, world.Screen.Height);
        Rlgl.SetMatrixProjection(Projection(camera.FieldOfView, aspect, camera.Near, camera.Far));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.WorldToCameraMatrix * Matrix4x4.CreateScale(1f, 1f, -1f)));
        _surfaces.SetLight(list, pos);
        _surfaces.BeginFrame();

        // Opaque surfaces write depth; everything after only tests it.
        var transparent = 0;
        var overlays = 0;
        var renderers = list.MeshRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var m = r.Material ?? _defaultMaterial;
            if (m.Overlay)
            {
                overlays++;
                continue;
            }

            if (m.Transparent)
            {
                transparent++;
                continue;
            }

            _surfaces.Collect(r, m);
        }

        // Opaque surfaces need no blending, and small ones go first so that the pitch and the ground
        // behind them fail the depth test there: both save a software renderer work on every pixel.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        _surfaces.DrawCollected();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _shadows.Draw(list, _surfaces.ViewProjection);

        if (transparent > 0)
        {
            for (var i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                var m = r.Material ?? _defaultMaterial;
                if (m.Transparent && !m.Overlay)
                {
                    _surfaces.Draw(r, m);
                }
            }

            _surfaces.EndRun();
        }

        LinePass.Draw(list, pos, overlay: false);
        _particles.Draw(list, right, up);

        // Last, over everything already drawn: what must never hide behind a piece or a wall.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        if (overlays > 0)
        {
            for (var i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (r.Material is { Overlay: true } m)
                {
                    _surfaces.Draw(r, m);
                }
            }

            _surfaces.EndRun();
        }

        LinePass.Draw(list, pos, overlay: true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    /// <summary>An OpenGL perspective matrix, already in raylib's layout.</summary>
    private static Matrix4x4 Projection(float fovDegrees, float aspect, float near, float far)
    {
        // Near is raised to at least 0.001 and far kept beyond it, because near - far is a divisor
        // below.
        near = MathF.Max(1e-3f, near);
        far = MathF.Max(near + 1e-3f, far);
        // The field of view is the full vertical angle, so dividing by 360 instead of 180 gives
        // half of it in radians: 90 degrees becomes π/4, whose tangent is 1, so f = 1. The clamp
        // keeps the tangent away from 0 and from its pole at 90 degrees.
        var f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 1f, 179f) * MathF.PI / 360f);
        // Maps near to -1 and far to 1 after the divide by w = -z. With near 1 and far 3 the third
        // row is -2, -3: z = -1 gives -1 / 1 = -1, and z = -3 gives 3 / 3 = 1.
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), 2f * far * near / (near - far),
            0, 0, -1, 0);
    }

    private void Capture()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            LastCapture = PictureImages.ToPicture(ref image, "Screenshot");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        Captured?.Invoke(LastCapture);
    }

    internal static RlColor ToRl(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_world is not null)
        {
            _world.ComponentDestroyed -= _componentDestroyed;
            _world = null;
        }

        _ui.Dispose();
        _shadows.Dispose();
        _surfaces.Dispose();
        _textures.Dispose();
    }
}
