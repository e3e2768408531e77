using System.Numerics;
using Turnball.Engine.Mathx;

namespace Turnball.Engine.Rendering;

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;

    /// <summary>Size and colour after the over-life curves, refreshed every update.</summary>
    public float Size;
    public Color Color;

    internal readonly float NormalizedAge => Lifetime <= 0f ? 1f : Age / Lifetime;
}
