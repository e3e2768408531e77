/*
 * Turns one world's render lists into raylib calls, a frame per call to Draw. Opaque renderers are
 * first gathered into groups by mesh and material, then drawn singly or instanced; transparent and
 * overlay ones are drawn one by one in later passes, whose order depends on the depth and blend
 * state set between them. The mesh, texture and UI caches share one idea: each component claims
 * what it draws with, and its destruction gives the claim up. The world drawn last is remembered,
 * so handing Draw another one empties those caches. Construction, drawing and disposal all need
 * the window's graphics context.
 */
using System.Numerics;
using Raylib_cs;
using Turnball.Desktop.UI;
using Turnball.Engine.Core;
using Turnball.Engine.Logging;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using EngineColor = Turnball.Engine.Mathx.Color;
using Material = Turnball.Engine.Rendering.Material;
using Mesh = Turnball.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Turnball.Desktop.Rendering;

/// <summary>
/// Draws a world into the open window: the 3D scene seen by the main camera (opaque surfaces, blob
/// shadows, transparent surfaces, lines, particles), then the UI on top. Nothing is allocated per frame.
/// It owns everything it keeps on the GPU (meshes, pictures, shaders, fonts) and frees a mesh's or a
/// picture's copy once no living component draws with it.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>
    /// Stands in when no light is enabled, and also when an enabled light has a direction too short
    /// to normalize.
    /// </summary>
    private static readonly Vector3 s_defaultLightDir = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.6f));

    /// <summary>
    /// Ascending by Size. List.Sort may swap groups of equal size, which is harmless because opaque
    /// surfaces are resolved by the depth test.
    /// </summary>
    private static readonly Comparison<InstanceGroup> s_smallFirst = (a, b) => a.Size.CompareTo(b.Size);

    // One shader per kind of draw: single or instanced, with or without a picture.
    private readonly SurfacePass _textured;
    private readonly SurfacePass _texturedInstanced;
    private readonly SurfacePass _plain;
    private readonly SurfacePass _plainInstanced;
    /// <summary>
    /// Groups outlive the frame so that their transform arrays are reused. Between frames every
    /// group here has a Count of 0; entries go only when their mesh's GPU copy goes or another
    /// world is drawn.
    /// </summary>
    private readonly Dictionary<(Mesh, Material), InstanceGroup> _groups = new();
    /// <summary>
    /// Just the groups that received a copy this frame: Collect adds a group on its first copy and
    /// DrawGroups empties the list.
    /// </summary>
    private readonly List<InstanceGroup> _activeGroups = new();
    private readonly GpuMeshCache _meshes;
    private readonly TextureCache _textures = new();
    private readonly UiRenderer _ui;
    /// <summary>
    /// Shared by all renderers without a material, so those with the same mesh still fall into one
    /// group.
    /// </summary>
    private readonly Material _defaultMaterial = new(EngineColor.FromBytes(0xE0, 0xE0, 0xE0));
    /// <summary>
    /// The particle picture used when a system brings none of its own.
    /// </summary>
    private readonly Picture _spark = Picture.SoftDisc(32, 0.45f);
    private readonly Action<Component> _componentDestroyed;
    private World? _world;
    /// <summary>
    /// Several requests before the next frame still give one capture, since this is a flag and not
    /// a count.
    /// </summary>
    private bool _captureRequested;
    private bool _disposed;

    /// <summary>Only once the window is open.</summary>
    public RaylibRenderer()
    {
        // The mesh cache calls back into DropGroups when a GPU copy goes, so no group outlives the
        // mesh copy it would draw.
        _meshes = new GpuMeshCache(DropGroups);
        _componentDestroyed = Forget;
        _ui = new UiRenderer(_textures);
        // The renderer itself counts as a user of the spark, so its texture stays when the last
        // particle system drawing with it is destroyed.
        _textures.Use(this, _spark);
        _textured = new SurfacePass(new LitShader());
        if (!_textured.Shader.IsValid)
        {
            Log.Warning("The lighting shader did not compile; surfaces are drawn flat.");
        }

        _texturedInstanced = new SurfacePass(new LitShader(instanced: true));
        _plain = new SurfacePass(new LitShader(textured: false));
        _plainInstanced = new SurfacePass(new LitShader(instanced: true, textured: false));
    }

    /// <summary>A lighting shader and the raylib material that carries it.</summary>
    private sealed class SurfacePass
    {
        public readonly LitShader Shader;
        public RlMaterial Material;

        /// <summary>
        /// The default material brings its own native array of maps; only its shader is replaced,
        /// and the draw methods write colour and texture into the maps before each draw.
        /// </summary>
        public SurfacePass(LitShader shader)
        {
            Shader = shader;
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = shader.Shader;
        }

        /// <summary>
        /// The material goes first: Release takes our shader out of it, so the shader is then freed
        /// once, by its own Dispose.
        /// </summary>
        public void Dispose()
        {
            Release(ref Material);
            Shader.Dispose();
        }
    }

    /// <summary>The opaque renderers sharing one mesh and one material this frame.</summary>
    private sealed class InstanceGroup
    {
        public required Mesh Mesh;
        public required Material Material;
        /// <summary>
        /// The renderer that opened the group this frame. It is drawn alone if no other joins, and
        /// is the user named when the group's texture is fetched; null between frames.
        /// </summary>
        public MeshRenderer? First;
        /// <summary>
        /// Already transposed for raylib. Just the first Count entries belong to this frame; the
        /// rest are left over from earlier ones.
        /// </summary>
        public Matrix4x4[] Transforms = new Matrix4x4[8];
        public int Count;

        /// <summary>How far the first copy spreads on the ground, for drawing small things first.</summary>
        public float Size;
    }

    /// <summary>Meshes held on the GPU now.</summary>
    public int GpuMeshCount => _meshes.Count;

    /// <summary>Pictures held on the GPU now.</summary>
    public int TextureCount => _textures.Count;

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

    /// <summary>
    /// Does nothing before the first world is drawn. Otherwise it unsubscribes first, then empties
    /// the caches.
    /// </summary>
    private void Unbind()
    {
        if (_world is null)
        {
            return;
        }

        _world.ComponentDestroyed -= _componentDestroyed;
        _world = null;
        _groups.Clear();
        _meshes.Clear();
        _textures.Clear();
        _ui.Clear();
        // Clearing the textures also forgot the renderer's own claim on the spark, so it is made
        // again here.
        _textures.Use(this, _spark);
    }

    /// <summary>
    /// Runs for every destroyed component, whether or not it drew anything; the texture cache
    /// simply ignores a user it has no claim for.
    /// </summary>
    private void Forget(Component component)
    {
        _meshes.Forget(component);
        _textures.Forget(component);
        _ui.Forget(component);
    }

    /// <summary>A mesh's GPU copy went: so do the instance groups of it.</summary>
    private void DropGroups(Mesh mesh)
    {
        // Removing entries while enumerating a Dictionary is allowed in modern .NET; adding one
        // inside this loop would make the enumeration throw.
        foreach (var key in _groups.Keys)
        {
            if (ReferenceEquals(key.Item1, mesh))
            {
                _groups.Remove(key);
            }
        }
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

    /// <summary>
    /// The pass order matters: opaque surfaces fill the depth buffer, then shadows, transparent
    /// surfaces, lines and particles test against it, and overlays ignore it. Raylib batches
    /// immediate-mode vertices, so the batch is flushed before a state change that must not reach
    /// vertices already queued.
    /// </summary>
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
        // The z flip turns the engine's +z view direction into OpenGL's -z: a point 5 units ahead
        // goes from z = 5 to z = -5, which the projection turns into w = 5. The transpose changes
        // System.Numerics' row-vector layout into raylib's.
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.WorldToCameraMatrix * Matrix4x4.CreateScale(1f, 1f, -1f)));

        // Uniforms belong to one shader program, so each of the four needs the light and view
        // position; the draws below may pick any of them.
        SetLight(_textured.Shader, list, pos);
        SetLight(_texturedInstanced.Shader, list, pos);
        SetLight(_plain.Shader, list, pos);
        SetLight(_plainInstanced.Shader, list, pos);

        // Opaque surfaces write depth; everything after only tests it.
        var transparent = 0;
        // Both counters only tell whether the later loops are worth running; they include hidden
        // renderers, which DrawRenderer skips.
        var overlays = 0;
        var renderers = list.MeshRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var m = r.Material ?? _defaultMaterial;
            // Overlay is tested before Transparent, so a material with both flags is drawn once,
            // in the overlay pass. The transparent loop below repeats the same rule.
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

            Collect(r, m);
        }

        // Opaque surfaces need no blending, and small ones go first so that the pitch and the ground
        // behind them fail the depth test there: both save a software renderer work on every pixel.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        DrawGroups();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        // From here on surfaces are tested against the opaque depth but leave none of their own,
        // so a shadow or a see-through surface cannot cut out what is drawn after it.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawShadows(list);

        if (transparent > 0)
        {
            // Transparent surfaces go out in list order, not sorted by distance.
            for (var i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                var m = r.Material ?? _defaultMaterial;
                if (m.Transparent && !m.Overlay)
                {
                    DrawRenderer(r, m);
                }
            }
        }

        DrawPolylines(list, pos, overlay: false);
        DrawParticles(list, right, up);

        // Last, over everything already drawn: what must never hide behind a piece or a wall.
        Rlgl.DrawRenderBatchActive();
        // The flush just before this matters: lines or particles still in the batch would
        // otherwise be drawn without a depth test.
        Rlgl.DisableDepthTest();
        if (overlays > 0)
        {
            for (var i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (r.Material is { Overlay: true } m)
                {
                    DrawRenderer(r, m);
                }
            }
        }

        DrawPolylines(list, pos, overlay: true);
        Rlgl.DrawRenderBatchActive();
        // Puts back the state the next frame's opaque pass relies on, after the last overlay
        // vertices have been flushed.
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

    private static void SetLight(LitShader shader, RenderList list, Vector3 viewPosition)
    {
        // The first enabled light in list order lights the scene; later ones are ignored.
        Light? light = null;
        for (var i = 0; i < list.Lights.Count; i++)
        {
            if (list.Lights[i].Enabled)
            {
                light = list.Lights[i];
                break;
            }
        }

        if (light is null)
        {
            shader.SetLight(s_defaultLightDir, new Vector3(0.75f), new Vector3(0.36f, 0.4f, 0.48f), viewPosition);
            return;
        }

        var c = light.Color;
        var a = light.Ambient;
        var dir = light.Direction;
        // Normalizing a zero vector would give NaN, so a direction shorter than 0.0001 (squared,
        // 1e-8) falls back to the default. Intensity scales the light's colour but not its ambient
        // part.
        shader.SetLight(
            dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : s_defaultLightDir,
            new Vector3(c.R, c.G, c.B) * light.Intensity,
            new Vector3(a.R, a.G, a.B),
            viewPosition);
    }

    /// <summary>Files an opaque renderer under its mesh and material, so copies go out in one draw.</summary>
    private void Collect(MeshRenderer r, Material m)
    {
        var mesh = r.Mesh;
        // Without a mesh nothing is drawn, so both claims are given up and copies that only this
        // renderer used can be freed.
        if (mesh is null)
        {
            _meshes.Use(r, null);
            _textures.Use(r, null);
            return;
        }

        // A hidden renderer returns before touching its claims, so what it drew with stays on the
        // GPU and showing it again needs no new upload.
        if (!r.Visible)
        {
            return;
        }

        _meshes.Use(r, mesh);
        _textures.Use(r, m.Picture);
        if (!_groups.TryGetValue((mesh, m), out var g))
        {
            g = new InstanceGroup { Mesh = mesh, Material = m };
            _groups[(mesh, m)] = g;
        }

        // The first copy of the frame opens the group. Size is the larger horizontal half-extent,
        // so extents of (3, 0.1, 2) give 3; later copies do not change it.
        if (g.Count == 0)
        {
            _activeGroups.Add(g);
            g.First = r;
            var e = r.Bounds.Extents;
            g.Size = MathF.Max(e.X, e.Z);
        }

        // The array doubles when full (8, 16, 32) and keeps its length afterwards, so a steady
        // scene stops allocating once its groups have grown.
        if (g.Count == g.Transforms.Length)
        {
            Array.Resize(ref g.Transforms, g.Count * 2);
        }

        g.Transforms[g.Count++] = Matrix4x4.Transpose(r.Transform.LocalToWorld);
    }

    /// <summary>
    /// Consumes what Collect gathered. Each group is reset even when its mesh has no GPU copy and
    /// the draw is skipped; a Count left over would keep the group from being opened next frame.
    /// </summary>
    private void DrawGroups()
    {
        _activeGroups.Sort(s_smallFirst);
        for (var i = 0; i < _activeGroups.Count; i++)
        {
            var g = _activeGroups[i];
            if (g.Count == 1)
            {
                DrawRenderer(g.First!, g.Material);
            }
            else if (_meshes.TryGet(g.Mesh, out var gpu))
            {
                var m = g.Material;
                var pass = m.Picture is null ? _plainInstanced : _texturedInstanced;
                // The maps are native memory shared by every draw of this pass, so colour and
                // texture must be written anew for each group or the previous group's would show.
                var map = &pass.Material.Maps[(int)MaterialMapIndex.Albedo];
                map->Color = ToRl(m.Color);
                map->Texture = _textures.Get(g.First!, m.Picture);
                var e = m.Emission;
                pass.Shader.SetSurface(new Vector3(e.R, e.G, e.B), m.Unlit);
                if (m.DoubleSided)
                {
                    Rlgl.DisableBackfaceCulling();
                }

                Raylib.DrawMeshInstanced(gpu, pass.Material, g.Transforms, g.Count);
                if (m.DoubleSided)
                {
                    Rlgl.EnableBackfaceCulling();
                }
            }

            g.Count = 0;
            // Releases the component, so a group that stays cached does not keep a destroyed
            // renderer alive.
            g.First = null;
        }

        _activeGroups.Clear();
    }

    /// <summary>
    /// Serves lone opaque renderers as well as the transparent and overlay passes. Those two never
    /// go through Collect, so the mesh and texture claims have to be made here.
    /// </summary>
    private void DrawRenderer(MeshRenderer r, Material m)
    {
        var mesh = r.Mesh;
        if (!r.Visible)
        {
            return;
        }

        _meshes.Use(r, mesh);
        if (mesh is null || !_meshes.TryGet(mesh, out var gpu))
        {
            // With no mesh to draw, the picture is not drawn with either, so its claim is dropped.
            _textures.Use(r, null);
            return;
        }

        var pass = m.Picture is null ? _plain : _textured;
        var map = &pass.Material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = ToRl(m.Color);
        map->Texture = _textures.Get(r, m.Picture);
        var e = m.Emission;
        pass.Shader.SetSurface(new Vector3(e.R, e.G, e.B), m.Unlit);
        if (m.DoubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }

        Raylib.DrawMesh(gpu, pass.Material, Matrix4x4.Transpose(r.Transform.LocalToWorld));
        if (m.DoubleSided)
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>
    /// Shadows come from two sources: blob components, which carry their own ground height, radius
    /// and opacity, and meshes marked as casting, whose disc is worked out from their bounds and
    /// laid at height 0.
    /// </summary>
    private static void DrawShadows(RenderList list)
    {
        Rlgl.SetTexture(TextureCache.White.Id);
        Rlgl.Begin((int)DrawMode.Triangles);
        var blobs = list.BlobShadows;
        for (var i = 0; i < blobs.Count; i++)
        {
            var b = blobs[i];
            var p = b.Transform.Position;
            ShadowDisc(p.X, p.Z, b.GroundHeight, b.Radius, b.CurrentOpacity);
        }

        var renderers = list.MeshRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastsShadow || !r.Visible || r.Mesh is null)
            {
                continue;
            }

            var bounds = r.Bounds;
            // Slightly wider than the larger horizontal half-extent, so the soft rim shows around
            // the object: a half-extent of 0.5 gives a radius of 0.575.
            var radius = MathF.Max(bounds.Extents.X, bounds.Extents.Z) * 1.15f;
            var height = MathF.Max(0f, bounds.Min.Y);
            // Fades with the height of the object's lowest point: 0.35 on the ground, 0.2625 at
            // height 1, and 0 from height 4 up, where ShadowDisc draws nothing. A mesh reaching
            // below the ground counts as height 0.
            ShadowDisc(bounds.Center.X, bounds.Center.Z, 0f, radius, 0.35f * Math.Clamp(1f - (height / 4f), 0f, 1f));
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// A soft round shadow as a flat disc of vertex colours: solid in the middle, fading to nothing at
    /// the rim (close to the smooth fall-off of a blurred disc), with no texture to sample and no
    /// empty corners to fill.
    /// </summary>
    private static void ShadowDisc(float x, float z, float ground, float radius, float opacity)
    {
        // Nothing visible is lost here: 0.003 × 255 is below 1 and would truncate to an alpha of
        // 0.
        if (opacity <= 0.003f || radius <= 0f)
        {
            return;
        }

        // Just above the ground, so it never fights the pitch for depth.
        var y = ground + 0.02f;
        // An opacity of 0.35 gives 89 here and 44 for the middle ring.
        var a = (byte)(Math.Clamp(opacity, 0f, 1f) * 255f);
        var half = (byte)(a / 2);
        for (var i = 0; i < ShadowSegments; i++)
        {
            // The last segment wraps to point 0 and closes the disc. Each segment is one core
            // triangle and two bands of two triangles, 15 vertices in all.
            var j = (i + 1) % ShadowSegments;
            float c0 = s_circle[i].X, s0 = s_circle[i].Y, c1 = s_circle[j].X, s1 = s_circle[j].Y;
            ShadowVertex(x, y, z, 0f, 0f, a);
            ShadowVertex(x, y, z, c0 * radius * ShadowCore, s0 * radius * ShadowCore, a);
            ShadowVertex(x, y, z, c1 * radius * ShadowCore, s1 * radius * ShadowCore, a);
            ShadowBand(x, y, z, c0, s0, c1, s1, radius * ShadowCore, a, radius * ShadowMiddle, half);
            ShadowBand(x, y, z, c0, s0, c1, s1, radius * ShadowMiddle, half, radius, 0);
        }
    }

    private const int ShadowSegments = 12;

    // Rings of the disc: fully dark inside the core, half way at the middle ring, clear at the rim.
    private const float ShadowCore = 0.4f;
    private const float ShadowMiddle = 0.7f;

    /// <summary>
    /// Computed once; every disc scales these unit points by its own radius.
    /// </summary>
    private static readonly Vector2[] s_circle = Circle(ShadowSegments);

    private static Vector2[] Circle(int segments)
    {
        var points = new Vector2[segments];
        for (var i = 0; i < segments; i++)
        {
            // Twelve segments give steps of 30 degrees. The end point is not repeated, so users
            // must wrap the index.
            var angle = i * (2f * MathF.PI / segments);
            points[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }

        return points;
    }

    /// <summary>
    /// One ring segment as two triangles sharing the diagonal from the inner first corner to the
    /// outer second one. The GPU blends the alpha between the inner and outer edge.
    /// </summary>
    private static void ShadowBand(float x, float y, float z, float c0, float s0, float c1, float s1, float inner, byte innerAlpha, float outer, byte outerAlpha)
    {
        ShadowVertex(x, y, z, c0 * inner, s0 * inner, innerAlpha);
        ShadowVertex(x, y, z, c0 * outer, s0 * outer, outerAlpha);
        ShadowVertex(x, y, z, c1 * outer, s1 * outer, outerAlpha);
        ShadowVertex(x, y, z, c0 * inner, s0 * inner, innerAlpha);
        ShadowVertex(x, y, z, c1 * outer, s1 * outer, outerAlpha);
        ShadowVertex(x, y, z, c1 * inner, s1 * inner, innerAlpha);
    }

    private static void ShadowVertex(float x, float y, float z, float dx, float dz, byte alpha)
    {
        // The colour must be set before the vertex, because rlgl stores the current colour with
        // each vertex it receives.
        Rlgl.Color4ub(10, 20, 30, alpha);
        Rlgl.Vertex3f(x + dx, y, z + dz);
    }

    /// <summary>
    /// Called once per frame for ordinary lines and once for overlay ones; each call skips the
    /// lines of the other kind. Every segment becomes a quad turned towards the camera.
    /// </summary>
    private static void DrawPolylines(RenderList list, Vector3 cameraPosition, bool overlay)
    {
        var lines = list.Polylines;
        if (lines.Count == 0)
        {
            return;
        }

        Rlgl.SetTexture(TextureCache.White.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var n = line.PositionCount;
            if (n < 2 || line.Overlay != overlay)
            {
                continue;
            }

            // A loop has one more segment, back to its start: 4 points make 4 segments when
            // looped, 3 when open.
            var segments = line.Loop ? n : n - 1;
            for (var s = 0; s < segments; s++)
            {
                // Dashes are whole segments, every second one left out, so the spacing of the
                // points sets the dash length.
                if (line.Dashed && (s & 1) == 1)
                {
                    continue;
                }

                var i0 = s;
                var i1 = (s + 1) % n;
                var t0 = n == 1 ? 0f : i0 / (float)(n - 1);
                // A loop's closing segment ends at point 0, whose own fraction is 0. Using 1
                // instead keeps the end width and colour along that segment; with 4 points it runs
                // from 3/3 to 1 rather than back to 0.
                var t1 = n == 1 ? 0f : (line.Loop && i1 == 0 ? 1f : i1 / (float)(n - 1));
                var a = line.GetWorldPosition(i0);
                var b = line.GetWorldPosition(i1);
                var sa = Side(line, i0, cameraPosition) * (Lerp(line.StartWidth, line.EndWidth, t0) * 0.5f);
                var sb = Side(line, i1, cameraPosition) * (Lerp(line.StartWidth, line.EndWidth, t1) * 0.5f);
                var ca = ToRl(EngineColor.Lerp(line.StartColor, line.EndColor, t0));
                var cb = ToRl(EngineColor.Lerp(line.StartColor, line.EndColor, t1));
                // The corners go round the quad, down one side and back up the other; another
                // order would fold it over itself.
                Vertex(a - sa, ca);
                Vertex(b - sb, cb);
                Vertex(b + sb, cb);
                Vertex(a + sa, ca);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The ribbon's half-width direction at a point: across the line, facing the camera.</summary>
    private static Vector3 Side(Polyline line, int i, Vector3 cameraPosition)
    {
        var n = line.PositionCount;
        var p = line.GetWorldPosition(i);
        Vector3 tangent;
        if (line.Loop)
        {
            // Taken across both neighbours, so the two segments meeting at a point get the same
            // side direction and their edges join. The added n keeps the index from going negative
            // at point 0.
            tangent = line.GetWorldPosition((i + 1) % n) - line.GetWorldPosition((i + n - 1) % n);
        }
        else
        {
            // At the ends of an open line the index is clamped, so the tangent comes from the one
            // segment there.
            var prev = line.GetWorldPosition(Math.Max(0, i - 1));
            var next = line.GetWorldPosition(Math.Min(n - 1, i + 1));
            tangent = next - prev;
        }

        var side = Vector3.Cross(tangent, cameraPosition - p);
        var len = side.Length();
        // The cross product vanishes when the line runs straight at the camera or the neighbours
        // coincide; zero then narrows the ribbon to nothing there instead of dividing by 0.
        return len > 1e-9f ? side / len : Vector3.Zero;
    }

    private static void Vertex(Vector3 p, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Draws each particle as a square spanned by the camera's right and up vectors, so it faces
    /// the viewer. Particles are not sorted by distance.
    /// </summary>
    private void DrawParticles(RenderList list, Vector3 right, Vector3 up)
    {
        var systems = list.ParticleSystems;
        for (var i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            var particles = ps.Particles;
            if (particles.Length == 0)
            {
                continue;
            }

            if (ps.Additive)
            {
                Raylib.BeginBlendMode(BlendMode.Additive);
            }

            // Claims the picture for this system, so it can be freed with it; the fallback spark
            // also has the renderer's own claim.
            var tex = _textures.Get(ps, ps.Picture ?? _spark);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            var local = ps.SimulationSpace == ParticleSimulationSpace.Local;
            var m = local ? ps.Transform.LocalToWorld : Matrix4x4.Identity;
            for (var k = 0; k < particles.Length; k++)
            {
                ref readonly var p = ref particles[k];
                var c = ToRl(p.Color);
                if (c.A == 0 || p.Size <= 0f)
                {
                    continue;
                }

                // Only the centre goes through the system's transform. Scaling the system
                // therefore moves local particles apart but does not enlarge them.
                var center = local ? Vector3.Transform(p.Position, m) : p.Position;
                var h = p.Size * 0.5f;
                var r = right * h;
                var u = up * h;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                // Picture rows run from the top, so v = 1 belongs to the bottom corners, and the
                // quad starts at the bottom left.
                Rlgl.TexCoord2f(0, 1);
                Rlgl.Vertex3f(center.X - r.X - u.X, center.Y - r.Y - u.Y, center.Z - r.Z - u.Z);
                Rlgl.TexCoord2f(1, 1);
                Rlgl.Vertex3f(center.X + r.X - u.X, center.Y + r.Y - u.Y, center.Z + r.Z - u.Z);
                Rlgl.TexCoord2f(1, 0);
                Rlgl.Vertex3f(center.X + r.X + u.X, center.Y + r.Y + u.Y, center.Z + r.Z + u.Z);
                Rlgl.TexCoord2f(0, 0);
                Rlgl.Vertex3f(center.X - r.X + u.X, center.Y - r.Y + u.Y, center.Z - r.Z + u.Z);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
            if (ps.Additive)
            {
                Raylib.EndBlendMode();
            }
        }
    }

    private void Capture()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // The copy below takes picture.Pixels.Length bytes from native memory, so the image
            // must have the four-byte pixel layout before it.
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            }

            var picture = new Picture(image.Width, image.Height) { Name = "Screenshot" };
            new ReadOnlySpan<byte>(image.Data, picture.Pixels.Length).CopyTo(picture.Pixels);
            LastCapture = picture;
        }
        finally
        {
            // The screen image is native memory the garbage collector does not see, so it is
            // released even if the copy throws.
            Raylib.UnloadImage(image);
        }

        // Handlers run inside Draw, before EndDrawing, and get a managed picture that no longer
        // depends on the native image.
        Captured?.Invoke(LastCapture);
    }

    /// <summary>
    /// UnloadMaterial frees the material's shader and textures unless they are raylib's defaults.
    /// With the defaults put in, only the map array is freed, and the material must not be drawn
    /// with again.
    /// </summary>
    private static void Release(ref RlMaterial material)
    {
        var map = &material.Maps[(int)MaterialMapIndex.Albedo];
        map->Texture = TextureCache.White;
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(material);
    }

    /// <summary>
    /// Does not clamp t; the line code passes fractions from 0 to 1.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    internal static RlColor ToRl(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    /// <summary>
    /// A second call does nothing. It does not go through Unbind, which would claim the spark again
    /// in a cache about to be disposed. The window must still be open, since GPU objects are freed
    /// here.
    /// </summary>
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

        // The UI goes before the texture cache it was given and draws with.
        _ui.Dispose();
        _meshes.Dispose();
        _textures.Dispose();

        // Each material gets raylib's own shader and texture back, so freeing it leaves ours to their owners.
        _textured.Dispose();
        _texturedInstanced.Dispose();
        _plain.Dispose();
        _plainInstanced.Dispose();
    }
}
