namespace Turnball.Engine.Physics;

/// <summary>A touching pair as seen from one side (placeholder until the physics layer lands).</summary>
public sealed class Contact
{
}
