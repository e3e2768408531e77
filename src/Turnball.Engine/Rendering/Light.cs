using Turnball.Engine.Mathx;
using Turnball.Engine.Scene;

namespace Turnball.Engine.Rendering;

/// <summary>A directional light shining along its transform's forward axis, plus the scene's ambient light.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.FromBytes(0xFF, 0xF1, 0xDC);

    public float Intensity { get; set; } = 0.75f;

    /// <summary>
    /// Light that reaches every surface; keeps shaded sides from going black. With the default
    /// intensity, ground facing the light shows about its own material colour.
    /// </summary>
    public Color Ambient { get; set; } = Color.FromBytes(0x5C, 0x66, 0x7A);

    /// <summary>The direction the light travels (world space, unit length).</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    protected internal override void OnEnabled() => RenderList.Of(World).LightList.Add(this);

    protected internal override void OnDisabled() => RenderList.Of(World).LightList.Remove(this);
}
