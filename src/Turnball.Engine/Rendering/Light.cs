using Turnball.Engine.Mathx;
using Turnball.Engine.Scene;

namespace Turnball.Engine.Rendering;

/// <summary>A directional light shining along its transform's forward axis, plus the scene's ambient light.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.FromBytes(0xFF, 0xF1, 0xDC);

    public float Intensity { get; set; } = 1f;

    /// <summary>Light that reaches every surface; keeps shaded sides from going black.</summary>
    public Color Ambient { get; set; } = Color.FromBytes(0x6A, 0x78, 0x94);

    /// <summary>The direction the light travels (world space, unit length).</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    protected internal override void OnEnabled() => RenderList.Of(World).Lights.Add(this);

    protected internal override void OnDisabled() => RenderList.Of(World).Lights.Remove(this);
}
