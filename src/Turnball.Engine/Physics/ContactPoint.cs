using System.Numerics;

namespace Turnball.Engine.Physics;

/// <summary>One point of a touching pair. The normal points away from the other collider, toward this one.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);
