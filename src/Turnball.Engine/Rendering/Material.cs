using Turnball.Engine.Mathx;

namespace Turnball.Engine.Rendering;

/// <summary>How a surface looks: a colour times the vertex colours times an optional picture, lit or not.</summary>
public sealed class Material
{
    public Material()
    {
    }

    public Material(Color color)
    {
        Color = color;
    }

    public string Name { get; set; } = "Material";

    public Color Color { get; set; } = Color.White;

    public Picture? Picture { get; set; }

    /// <summary>Drawn after the opaque surfaces, blended by alpha, without writing depth.</summary>
    public bool Transparent { get; set; }

    /// <summary>Ignores the light (flat colour).</summary>
    public bool Unlit { get; set; }

    /// <summary>Added on top of the lit colour (glow).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Both sides of each triangle are drawn (thin nets, flags).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Drawn after the whole scene with no depth test (blended like a transparent surface), so nothing hides it.</summary>
    public bool Overlay { get; set; }

    public Material Clone() => (Material)MemberwiseClone();
}
