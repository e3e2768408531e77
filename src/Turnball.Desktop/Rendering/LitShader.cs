using System.Numerics;
using Raylib_cs;

namespace Turnball.Desktop.Rendering;

/// <summary>
/// The one surface shader: vertex colour x material colour x picture, lit by the directional light
/// (softly wrapped, so the shaded side keeps some shape) plus ambient, with a faint highlight.
/// </summary>
internal sealed class LitShader : IDisposable
{
    // Lighting is worked out per vertex: the pieces are smooth and round, and a software renderer
    // (a laptop without a GPU driver, the CI machine) then only blends colours per pixel.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #else
        #ifdef JOINED
        // A joined mesh's member colour, in the slot raylib names for tangents.
        in vec4 vertexTangent;
        flat out vec4 fragTint;
        #endif
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform float unlit;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        out vec3 fragSpecular;
        void main()
        {
            #ifdef INSTANCED
            mat4 matModel = instanceTransform;
            // Copies are scaled evenly in practice; the plain rotation part keeps the per-vertex cost low.
            vec3 n = normalize(mat3(matModel) * vertexNormal);
            #else
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            #endif
            vec3 p = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 l = -lightDir;
            vec3 v = normalize(viewPos - p);
            float wrap = clamp((dot(n, l) + 0.25) / 1.25, 0.0, 1.0);
            vec3 h = normalize(l + v);
            float shine = pow(max(dot(n, h), 0.0), 24.0) * 0.16 * step(0.0, dot(n, l));
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.12;
            fragLight = mix(ambientColor * (1.0 + rim) + lightColor * wrap, vec3(1.0), unlit);
            fragSpecular = lightColor * shine * (1.0 - unlit);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            #ifdef JOINED
            fragTint = vertexTangent;
            #endif
            #ifdef INSTANCED
            gl_Position = mvp * vec4(p, 1.0);
            #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            #endif
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        in vec3 fragSpecular;
        uniform sampler2D texture0;
        #ifdef JOINED
        // Each member of a joined mesh brings its material's colour.
        flat in vec4 fragTint;
        #define colDiffuse fragTint
        #else
        uniform vec4 colDiffuse;
        #endif
        uniform vec3 emission;
        out vec4 finalColor;
        void main()
        {
            #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            #else
            vec4 base = colDiffuse * fragColor;
            #endif
            finalColor = vec4(base.rgb * fragLight + fragSpecular + emission, base.a);
        }
        """;

    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _viewPos;
    private readonly int _emission;
    private readonly int _unlit;
    private readonly Vector3[] _lastLight = new Vector3[4];
    private bool _lightKnown;
    private bool _surfaceKnown;
    private Vector3 _lastEmission;
    private bool _lastUnlit;

    /// <param name="instanced">
    /// Draws many copies of one mesh in one call, each with its own transform (a vertex attribute).
    /// </param>
    /// <param name="textured">
    /// Samples the material's picture. Plain-coloured surfaces use the variant without: a texture
    /// fetch is most of the per-pixel cost on a software renderer.
    /// </param>
    /// <param name="joined">
    /// Draws a joined mesh: its members' colours come per vertex (flat) instead of from one uniform.
    /// </param>
    public unsafe LitShader(bool instanced = false, bool textured = true, bool joined = false)
    {
        var vs = instanced ? Define(VertexSource, "INSTANCED") : VertexSource;
        var fs = textured ? Define(FragmentSource, "TEXTURED") : FragmentSource;
        if (joined)
        {
            vs = Define(vs, "JOINED");
            fs = Define(fs, "JOINED");
        }

        Shader = Raylib.LoadShaderFromMemory(vs, fs);
        if (instanced)
        {
            // raylib feeds the instance transforms to the attribute kept in the model-matrix slot.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        }

        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
    }

    private static string Define(string source, string name) =>
        source.Replace("#version 330\n", "#version 330\n#define " + name + "\n", StringComparison.Ordinal);

    public Shader Shader { get; }

    public bool IsValid => Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>The light and the eye; like the surface values, only what changed is sent.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient, Vector3 viewPosition)
    {
        Send(_lightDir, direction, ref _lastLight[0]);
        Send(_lightColor, color, ref _lastLight[1]);
        Send(_ambient, ambient, ref _lastLight[2]);
        Send(_viewPos, viewPosition, ref _lastLight[3]);
        _lightKnown = true;
    }

    private void Send(int location, Vector3 value, ref Vector3 last)
    {
        if (_lightKnown && value == last)
        {
            return;
        }

        Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
        last = value;
    }

    /// <summary>Per-surface values; unchanged ones are not sent again (each upload costs a software renderer).</summary>
    public void SetSurface(Vector3 emission, bool unlit)
    {
        if (!_surfaceKnown || emission != _lastEmission)
        {
            Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);
            _lastEmission = emission;
        }

        if (!_surfaceKnown || unlit != _lastUnlit)
        {
            Raylib.SetShaderValue(Shader, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
            _lastUnlit = unlit;
        }

        _surfaceKnown = true;
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
