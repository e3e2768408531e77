using System.Numerics;
using Raylib_cs;
using Turnball.Engine.Logging;
using Turnball.Engine.Rendering;
using Material = Turnball.Engine.Rendering.Material;
using Mesh = Turnball.Engine.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Turnball.Desktop.Rendering;

/// <summary>
/// The lit mesh surfaces: opaque renderers filed by mesh and material so copies go out in one instanced
/// draw, small meshes drawn once each joined with the others of their kind of surface into one draw (all
/// the footballers' parts in their colours, the blades), small things first; and single transparent or
/// overlay renderers.
/// Each goes through the shader of its kind (single or instanced, with or without a picture); a run of
/// draws of one kind binds that shader once and sends only the values that change between draws.
/// </summary>
internal sealed unsafe class SurfaceDrawer : IDisposable
{
    /// <summary>Meshes up to this many vertices, drawn once a frame, are joined with the others of their kind.</summary>
    internal const int JoinedVertexLimit = 1024;

    /// <summary>Frames a material's joined mesh is kept unused before its buffers go.</summary>
    private const int JoinedIdleFrames = 120;

    private static readonly Vector3 s_defaultLightDir = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.6f));

    private static readonly Comparison<DrawItem> s_smallFirst = (a, b) =>
        a.Size != b.Size ? a.Size.CompareTo(b.Size) : a.Order.CompareTo(b.Order);

    private static readonly Comparison<InstanceGroup> s_smallGroupFirst = (a, b) => a.Size.CompareTo(b.Size);

    private readonly SurfacePass _textured;
    private readonly SurfacePass _texturedInstanced;
    private readonly SurfacePass _plain;
    private readonly SurfacePass _plainInstanced;
    private readonly SurfacePass _texturedJoined;
    private readonly SurfacePass _plainJoined;
    private readonly Dictionary<(Mesh, Material), InstanceGroup> _groups = new();
    private readonly List<InstanceGroup> _activeGroups = new();
    private readonly Dictionary<SurfaceKind, JoinedDraw> _joined = new();
    private readonly List<JoinedDraw> _activeJoined = new();
    private readonly List<SurfaceKind> _idleJoined = new();
    private readonly List<DrawItem> _order = new();
    private readonly GpuMeshCache _meshes;
    private readonly TextureCache _textures;

    // The shader bound for the run of draws now going out, and the picture bound with it.
    private SurfacePass? _bound;
    private uint _boundTexture;
    private Matrix4x4 _viewProjection;
    private Vector3 _eye;

    /// <summary>Only once the window is open.</summary>
    public SurfaceDrawer(TextureCache textures)
    {
        _textures = textures;
        _meshes = new GpuMeshCache(DropGroups);
        _textured = new SurfacePass(new LitShader());
        if (!_textured.Shader.IsValid)
        {
            Log.Warning("The lighting shader did not compile; surfaces are drawn flat.");
        }

        _texturedInstanced = new SurfacePass(new LitShader(instanced: true));
        _plain = new SurfacePass(new LitShader(textured: false));
        _plainInstanced = new SurfacePass(new LitShader(instanced: true, textured: false));
        _texturedJoined = new SurfacePass(new LitShader(joined: true));
        _plainJoined = new SurfacePass(new LitShader(textured: false, joined: true));
    }

    /// <summary>A lighting shader and the raylib material that carries it.</summary>
    private sealed class SurfacePass
    {
        public readonly LitShader Shader;
        public RlMaterial Material;
        public readonly int Mvp;
        public readonly int Model;
        public readonly int Normal;
        public readonly int Colour;
        public readonly int Sampler;
        public Vector4 LastColour;
        public bool ColourKnown;

        public SurfacePass(LitShader shader)
        {
            Shader = shader;
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = shader.Shader;
            var locs = shader.Shader.Locs;
            Mvp = locs[(int)ShaderLocationIndex.MatrixMvp];
            Model = locs[(int)ShaderLocationIndex.MatrixModel];
            Normal = locs[(int)ShaderLocationIndex.MatrixNormal];
            Colour = locs[(int)ShaderLocationIndex.ColorDiffuse];
            Sampler = locs[(int)ShaderLocationIndex.MapAlbedo];
        }

        public void Dispose()
        {
            // The material gets raylib's own shader and texture back, so freeing it leaves ours to their owners.
            var map = &Material.Maps[(int)MaterialMapIndex.Albedo];
            map->Texture = TextureCache.White;
            Material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            Raylib.UnloadMaterial(Material);
            Shader.Dispose();
        }
    }

    /// <summary>The opaque renderers sharing one mesh and one material this frame.</summary>
    private sealed class InstanceGroup
    {
        public required Mesh Mesh;
        public required Material Material;
        public MeshRenderer? First;
        public Matrix4x4[] Transforms = new Matrix4x4[8];
        public int Count;

        /// <summary>How far the first copy spreads on the ground, for drawing small things first.</summary>
        public float Size;

        /// <summary>The material's joined draw this one went into this frame, if any.</summary>
        public JoinedDraw? JoinedInto;

        // Whether the mesh can be drawn at all, as of the version last checked.
        public int CheckedVersion = -1;
        public bool Drawable;
    }

    /// <summary>One draw of the frame: an instance group or a material's joined meshes.</summary>
    private readonly record struct DrawItem(float Size, int Order, InstanceGroup? Group, JoinedDraw? Joined);

    /// <summary>Meshes held on the GPU now.</summary>
    public int GpuMeshCount => _meshes.Count;

    /// <summary>Destroyed components still counted as drawing a mesh.</summary>
    public int DestroyedMeshUsers => _meshes.DestroyedUsers;

    /// <summary>Whether small meshes are joined (on; off draws each alone, to check the two pictures alike).</summary>
    public bool Joins { get; set; } = true;

    /// <summary>Surface draws sent since <see cref="BeginFrame"/>.</summary>
    public int Draws { get; private set; }

    /// <summary>Of those, draws of joined meshes.</summary>
    public int JoinedDraws { get; private set; }

    /// <summary>Drops every GPU copy (another world is drawn from now on).</summary>
    public void Clear()
    {
        _groups.Clear();
        _meshes.Clear();
        foreach (var j in _joined.Values)
        {
            j.Dispose();
        }

        _joined.Clear();
    }

    /// <summary>A component that is gone: the meshes only it drew go.</summary>
    public void Forget(object user) => _meshes.Forget(user);

    /// <summary>The scene's light (or a default one) into every shader; unchanged values are not sent.</summary>
    public void SetLight(RenderList list, Vector3 viewPosition)
    {
        Light? light = null;
        for (var i = 0; i < list.Lights.Count; i++)
        {
            if (list.Lights[i].Enabled)
            {
                light = list.Lights[i];
                break;
            }
        }

        Vector3 dir, colour, ambient;
        if (light is null)
        {
            (dir, colour, ambient) = (s_defaultLightDir, new Vector3(0.75f), new Vector3(0.36f, 0.4f, 0.48f));
        }
        else
        {
            var c = light.Color;
            var a = light.Ambient;
            var d = light.Direction;
            dir = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : s_defaultLightDir;
            colour = new Vector3(c.R, c.G, c.B) * light.Intensity;
            ambient = new Vector3(a.R, a.G, a.B);
        }

        _eye = viewPosition;
        _textured.Shader.SetLight(dir, colour, ambient, viewPosition);
        _texturedInstanced.Shader.SetLight(dir, colour, ambient, viewPosition);
        _plain.Shader.SetLight(dir, colour, ambient, viewPosition);
        _plainInstanced.Shader.SetLight(dir, colour, ambient, viewPosition);
        _texturedJoined.Shader.SetLight(dir, colour, ambient, viewPosition);
        _plainJoined.Shader.SetLight(dir, colour, ambient, viewPosition);
    }

    /// <summary>Files an opaque renderer under its mesh and material, so copies go out in one draw.</summary>
    public void Collect(MeshRenderer r, Material m)
    {
        var mesh = r.Mesh;
        if (mesh is null)
        {
            _meshes.Use(r, null);
            _textures.Use(r, null);
            return;
        }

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

        if (g.Count == 0)
        {
            _activeGroups.Add(g);
            g.First = r;
            var e = r.Bounds.Extents;
            g.Size = MathF.Max(e.X, e.Z);
        }

        if (g.Count == g.Transforms.Length)
        {
            Array.Resize(ref g.Transforms, g.Count * 2);
        }

        g.Transforms[g.Count++] = Matrix4x4.Transpose(r.Transform.LocalToWorld);
    }

    /// <summary>The camera's matrices as set for this frame's 3D drawing; call before drawing any surface.</summary>
    public void BeginFrame()
    {
        _viewProjection = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        Draws = 0;
        JoinedDraws = 0;
    }

    /// <summary>World to clip space for this frame, in raylib's layout.</summary>
    public Matrix4x4 ViewProjection => _viewProjection;

    /// <summary>Draws what <see cref="Collect"/> filed this frame, small things first, and empties the groups.</summary>
    public void DrawCollected()
    {
        // Small meshes drawn once join the others of their kind, the small ones first.
        _activeGroups.Sort(s_smallGroupFirst);
        for (var i = 0; i < _activeGroups.Count; i++)
        {
            var g = _activeGroups[i];
            if (g.Count != 1 || !Joins || !Joinable(g))
            {
                continue;
            }

            var kind = SurfaceKind.Of(g.Material);
            if (!_joined.TryGetValue(kind, out var j))
            {
                j = new JoinedDraw(kind);
                _joined[kind] = j;
            }

            // (The count is last frame's until the first member of this one comes.)
            if (j.Members.Count > 0 && j.VertexCount + g.Mesh.VertexCount > ushort.MaxValue + 1)
            {
                continue;
            }

            if (j.Members.Count == 0)
            {
                _activeJoined.Add(j);
            }

            j.Add(g.First!, g.Material, g.Mesh, g.Size);
            g.JoinedInto = j;
        }

        for (var i = 0; i < _activeGroups.Count; i++)
        {
            var g = _activeGroups[i];
            if (g.JoinedInto is not { Members.Count: >= 2 })
            {
                g.JoinedInto = null;
                _order.Add(new DrawItem(g.Size, i, g, null));
            }
        }

        for (var i = 0; i < _activeJoined.Count; i++)
        {
            var j = _activeJoined[i];
            if (j.Members.Count >= 2)
            {
                _order.Add(new DrawItem(j.Size, _activeGroups.Count + i, null, j));
            }
        }

        _order.Sort(s_smallFirst);
        for (var i = 0; i < _order.Count; i++)
        {
            var item = _order[i];
            if (item.Joined is { } joined)
            {
                DrawJoined(joined);
                continue;
            }

            var g = item.Group!;
            if (g.Count == 1)
            {
                Draw(g.First!, g.Material);
            }
            else if (_meshes.TryGet(g.Mesh, out var gpu))
            {
                EndRun();
                var pass = Prepare(g.Material, g.Material.Picture is null ? _plainInstanced : _texturedInstanced, g.First!);
                Raylib.DrawMeshInstanced(gpu, pass.Material, g.Transforms, g.Count);
                Finish(g.Material);
                Draws++;
            }
        }

        EndRun();
        for (var i = 0; i < _activeGroups.Count; i++)
        {
            var g = _activeGroups[i];
            g.Count = 0;
            g.First = null;
            g.JoinedInto = null;
        }

        _activeGroups.Clear();
        _order.Clear();
        ForgetIdleJoined();
    }

    /// <summary>One renderer on its own, through the shader run now going (or a new one); <see cref="EndRun"/> after the last.</summary>
    public void Draw(MeshRenderer r, Material m)
    {
        var mesh = r.Mesh;
        if (!r.Visible)
        {
            return;
        }

        _meshes.Use(r, mesh);
        if (mesh is null || !_meshes.TryGet(mesh, out var gpu))
        {
            _textures.Use(r, null);
            return;
        }

        var pass = m.Picture is null ? _plain : _textured;
        Issue(pass, m, r, gpu.VaoId, gpu.TriangleCount * 3, Matrix4x4.Transpose(r.Transform.LocalToWorld), joined: false);
    }

    /// <summary>Unbinds the shader of the run of draws that went out, leaving raylib's state as it expects.</summary>
    public void EndRun()
    {
        if (_bound is null)
        {
            return;
        }

        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _bound = null;
    }

    private void DrawJoined(JoinedDraw j)
    {
        if (j.Prepare(_eye))
        {
            Issue(j.Kind.Picture is null ? _plainJoined : _texturedJoined, j.Materials[0], j.Members[0], j.Gpu.VertexArray, j.Gpu.IndexCount, Matrix4x4.Identity, joined: true);
        }
    }

    /// <summary>
    /// One indexed draw of a vertex array: the material's colour, picture and surface values where they
    /// differ from the last draw of this shader, the matrices of the model (raylib's layout) and the camera.
    /// Joined meshes are already in world space.
    /// </summary>
    private void Issue(SurfacePass pass, Material m, MeshRenderer user, uint vertexArray, int indices, in Matrix4x4 model, bool joined)
    {

        if (_bound != pass)
        {
            EndRun();
            Rlgl.EnableShader(pass.Shader.Shader.Id);
            if (pass.Sampler >= 0)
            {
                var unit = 0;
                Rlgl.SetUniform(pass.Sampler, &unit, (int)ShaderUniformDataType.Int, 1);
            }

            _bound = pass;
            _boundTexture = uint.MaxValue;
        }

        var (r, g, b, a) = m.Color.ToBytes();
        var colour = new Vector4(r / 255f, g / 255f, b / 255f, a / 255f);
        if (pass.Colour >= 0 && (!pass.ColourKnown || colour != pass.LastColour))
        {
            Rlgl.SetUniform(pass.Colour, &colour, (int)ShaderUniformDataType.Vec4, 1);
            pass.LastColour = colour;
            pass.ColourKnown = true;
        }

        var texture = _textures.Get(user, m.Picture);
        if (pass.Sampler >= 0 && texture.Id != _boundTexture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture.Id);
            _boundTexture = texture.Id;
        }

        var e = m.Emission;
        pass.Shader.SetSurface(new Vector3(e.R, e.G, e.B), m.Unlit);
        if (pass.Model >= 0)
        {
            Rlgl.SetUniformMatrix(pass.Model, model);
        }

        if (pass.Normal >= 0)
        {
            Rlgl.SetUniformMatrix(pass.Normal, joined || !Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Identity : Matrix4x4.Transpose(inverse));
        }

        Rlgl.SetUniformMatrix(pass.Mvp, joined ? _viewProjection : _viewProjection * model);
        if (m.DoubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }

        Rlgl.EnableVertexArray(vertexArray);
        Rlgl.DrawVertexArrayElements(0, indices, null);
        Finish(m);
        Draws++;
        if (joined)
        {
            JoinedDraws++;
        }
    }

    /// <summary>A mesh that can go into a joined draw: small, and whole (a damaged one is left to the cache, which says so).</summary>
    private static bool Joinable(InstanceGroup g)
    {
        var mesh = g.Mesh;
        if (mesh.VertexCount > JoinedVertexLimit)
        {
            return false;
        }

        if (g.CheckedVersion != mesh.Version)
        {
            g.CheckedVersion = mesh.Version;
            g.Drawable = mesh.VertexCount > 0 && mesh.Triangles.Length > 0 && mesh.Validate() is null;
        }

        return g.Drawable;
    }

    /// <summary>
    /// Joined draws not drawn this frame let go of their last members at once (nothing of a level taken down
    /// stays reachable through them), and their buffers after a while.
    /// </summary>
    private void ForgetIdleJoined()
    {
        foreach (var (kind, j) in _joined)
        {
            var drawn = j.Members.Count >= 2;
            j.ClearMembers();
            if (drawn)
            {
                j.IdleFrames = 0;
            }
            else
            {
                if (j.IdleFrames++ == 0)
                {
                    // Nothing of the last members is held past the frame they were drawn in.
                    j.Release();
                }

                if (j.IdleFrames > JoinedIdleFrames)
                {
                    _idleJoined.Add(kind);
                }
            }
        }

        for (var i = 0; i < _idleJoined.Count; i++)
        {
            if (_joined.Remove(_idleJoined[i], out var j))
            {
                j.Dispose();
            }
        }

        _idleJoined.Clear();
        _activeJoined.Clear();
    }

    private SurfacePass Prepare(Material m, SurfacePass pass, MeshRenderer user)
    {
        var map = &pass.Material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = RaylibRenderer.ToRl(m.Color);
        map->Texture = _textures.Get(user, m.Picture);
        var e = m.Emission;
        pass.Shader.SetSurface(new Vector3(e.R, e.G, e.B), m.Unlit);
        if (m.DoubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }

        return pass;
    }

    private static void Finish(Material m)
    {
        if (m.DoubleSided)
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>A mesh's GPU copy went: so do the instance groups of it.</summary>
    private void DropGroups(Mesh mesh)
    {
        foreach (var key in _groups.Keys)
        {
            if (ReferenceEquals(key.Item1, mesh))
            {
                _groups.Remove(key);
            }
        }
    }

    public void Dispose()
    {
        EndRun();
        foreach (var j in _joined.Values)
        {
            j.Dispose();
        }

        _joined.Clear();
        _meshes.Dispose();
        _textured.Dispose();
        _texturedInstanced.Dispose();
        _plain.Dispose();
        _plainInstanced.Dispose();
        _texturedJoined.Dispose();
        _plainJoined.Dispose();
    }
}
