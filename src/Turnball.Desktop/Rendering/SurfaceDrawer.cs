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
/// draw (small ones first), and single transparent or overlay renderers, each through the shader of its
/// kind (single or instanced, with or without a picture).
/// </summary>
internal sealed unsafe class SurfaceDrawer : IDisposable
{
    private static readonly Vector3 s_defaultLightDir = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.6f));

    private static readonly Comparison<InstanceGroup> s_smallFirst = (a, b) => a.Size.CompareTo(b.Size);

    private readonly SurfacePass _textured;
    private readonly SurfacePass _texturedInstanced;
    private readonly SurfacePass _plain;
    private readonly SurfacePass _plainInstanced;
    private readonly Dictionary<(Mesh, Material), InstanceGroup> _groups = new();
    private readonly List<InstanceGroup> _activeGroups = new();
    private readonly GpuMeshCache _meshes;
    private readonly TextureCache _textures;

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
    }

    /// <summary>A lighting shader and the raylib material that carries it.</summary>
    private sealed class SurfacePass
    {
        public readonly LitShader Shader;
        public RlMaterial Material;

        public SurfacePass(LitShader shader)
        {
            Shader = shader;
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = shader.Shader;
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
    }

    /// <summary>Meshes held on the GPU now.</summary>
    public int GpuMeshCount => _meshes.Count;

    /// <summary>Destroyed components still counted as drawing a mesh.</summary>
    public int DestroyedMeshUsers => _meshes.DestroyedUsers;

    /// <summary>Drops every GPU copy (another world is drawn from now on).</summary>
    public void Clear()
    {
        _groups.Clear();
        _meshes.Clear();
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

        _textured.Shader.SetLight(dir, colour, ambient, viewPosition);
        _texturedInstanced.Shader.SetLight(dir, colour, ambient, viewPosition);
        _plain.Shader.SetLight(dir, colour, ambient, viewPosition);
        _plainInstanced.Shader.SetLight(dir, colour, ambient, viewPosition);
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

    /// <summary>Draws what <see cref="Collect"/> filed this frame, small things first, and empties the groups.</summary>
    public void DrawCollected()
    {
        _activeGroups.Sort(s_smallFirst);
        for (var i = 0; i < _activeGroups.Count; i++)
        {
            var g = _activeGroups[i];
            if (g.Count == 1)
            {
                Draw(g.First!, g.Material);
            }
            else if (_meshes.TryGet(g.Mesh, out var gpu))
            {
                var pass = Prepare(g.Material, g.Material.Picture is null ? _plainInstanced : _texturedInstanced, g.First!);
                Raylib.DrawMeshInstanced(gpu, pass.Material, g.Transforms, g.Count);
                Finish(g.Material);
            }

            g.Count = 0;
            g.First = null;
        }

        _activeGroups.Clear();
    }

    /// <summary>One renderer on its own.</summary>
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

        var pass = Prepare(m, m.Picture is null ? _plain : _textured, r);
        Raylib.DrawMesh(gpu, pass.Material, Matrix4x4.Transpose(r.Transform.LocalToWorld));
        Finish(m);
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
        _meshes.Dispose();
        _textured.Dispose();
        _texturedInstanced.Dispose();
        _plain.Dispose();
        _plainInstanced.Dispose();
    }
}
