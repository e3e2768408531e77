/*
 * Replaces single components of vectors and of a transform's position, local position or scale.
 * The vector methods return a new value and leave the one they are called on alone, so the result
 * must be used. The transform methods build on them: they read the whole vector, swap one
 * component and assign it back.
 */
using System.Numerics;
using Turnball.Engine.Scene;

namespace Turnball.Game.Util.Extensions;

/// <summary>One-component vector replacements and position shortcuts.</summary>
public static class TransformExtension
{
    public static Vector3 SetVetorX(this Vector3 v, float x) => new(x, v.Y, v.Z);

    /// <summary>The vertical replacement every piece applies to its forces (y = its own height).</summary>
    public static Vector3 SetVetorY(this Vector3 v, float y) => new(v.X, y, v.Z);

    public static Vector3 SetVetorZ(this Vector3 v, float z) => new(v.X, v.Y, z);

    /// <summary>
    /// The Change methods are other names for the SetVetor ones and give the same result.
    /// </summary>
    public static Vector3 ChangeX(this Vector3 v, float x) => SetVetorX(v, x);

    public static Vector3 ChangeY(this Vector3 v, float y) => SetVetorY(v, y);

    public static Vector3 ChangeZ(this Vector3 v, float z) => SetVetorZ(v, z);

    /// <summary>
    /// Flips the sign of each component, so (1, -2, 0) points the opposite way at the same length;
    /// it is not a reciprocal.
    /// </summary>
    public static Vector3 Inverse(this Vector3 v) => -v;

    /// <summary>Distance on the ground plane (x and z only).</summary>
    public static float DistanceWitoutY(this Vector3 a, Vector3 b)
    {
        // Height is left out: (0, 5, 0) and (3, 9, 4) are 5 apart.
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    /// <summary>
    /// Vector3 is a value type, so changing a component of the vector read from the property would
    /// not reach the transform; the whole vector is assigned.
    /// </summary>
    public static void SetX(this Transform t, float x) => t.Position = t.Position.SetVetorX(x);

    public static void SetY(this Transform t, float y) => t.Position = t.Position.SetVetorY(y);

    public static void SetZ(this Transform t, float z) => t.Position = t.Position.SetVetorZ(z);

    /// <summary>
    /// Works on LocalPosition, where SetX works on Position.
    /// </summary>
    public static void SetLocalX(this Transform t, float x) => t.LocalPosition = t.LocalPosition.SetVetorX(x);

    public static void SetLocalY(this Transform t, float y) => t.LocalPosition = t.LocalPosition.SetVetorY(y);

    public static void SetLocalZ(this Transform t, float z) => t.LocalPosition = t.LocalPosition.SetVetorZ(z);

    public static void SetLocalScaleX(this Transform t, float x) => t.LocalScale = t.LocalScale.SetVetorX(x);

    public static void SetLocalScaleY(this Transform t, float y) => t.LocalScale = t.LocalScale.SetVetorY(y);

    public static void SetLocalScaleZ(this Transform t, float z) => t.LocalScale = t.LocalScale.SetVetorZ(z);
}
