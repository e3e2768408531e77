namespace Turnball.Engine.Rendering;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From the centre, in every direction.</summary>
    Point,

    /// <summary>Inside a sphere, outwards.</summary>
    Sphere,

    /// <summary>Inside the upper half of a sphere, outwards and up.</summary>
    Hemisphere,

    /// <summary>From a disc, within a cone around the up axis (the transform's y).</summary>
    Cone,

    /// <summary>From a flat circle, outwards in its plane.</summary>
    Circle,
}
