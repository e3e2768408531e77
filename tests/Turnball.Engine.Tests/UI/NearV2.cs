/*
 * Compares vectors within a distance of 0.01; the constant hash never separates near-equal ones.
 */
using System.Numerics;

namespace Turnball.Engine.Tests.UI;

internal sealed class NearV2 : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-2f;

    public int GetHashCode(Vector2 obj) => 0;
}
