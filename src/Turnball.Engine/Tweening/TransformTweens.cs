/*
 * Builds tweens that drive a transform's position, rotation or scale. Each method wraps one
 * property in a getter and a setter and hands them to a Tweens factory, so the start value is read
 * through the getter once any delay is over, not at the call. Setting the transform as target also
 * lets the tween end without another write once its scene object is destroyed.
 */
using System.Numerics;
using Turnball.Engine.Mathx;
using Turnball.Engine.Scene;

namespace Turnball.Engine.Tweening;

/// <summary>Tweens of a transform; each has the transform as its target, so Tweens.Kill(transform) stops them.</summary>
public static class TransformTweens
{
    /// <summary>
    /// The setter writes the world position on each update, so a parent's own motion doesn't carry
    /// the transform along meanwhile.
    /// </summary>
    public static Tweener MoveTo(this Transform transform, Vector3 position, float duration) =>
        Tweens.To(() => transform.Position, v => transform.Position = v, position, duration).SetTarget(transform);

    /// <summary>
    /// Works relative to the parent, so the transform still follows a moving parent.
    /// </summary>
    internal static Tweener LocalMoveTo(this Transform transform, Vector3 localPosition, float duration) =>
        Tweens.To(() => transform.LocalPosition, v => transform.LocalPosition = v, localPosition, duration).SetTarget(transform);

    public static Tweener ScaleTo(this Transform transform, Vector3 localScale, float duration) =>
        Tweens.To(() => transform.LocalScale, v => transform.LocalScale = v, localScale, duration).SetTarget(transform);

    /// <summary>
    /// Uniform scale: 2 becomes (2, 2, 2). The vector overload sets the target.
    /// </summary>
    public static Tweener ScaleTo(this Transform transform, float localScale, float duration) =>
        ScaleTo(transform, new Vector3(localScale), duration);

    /// <summary>Turns to world Euler angles (degrees) along the shortest arc.</summary>
    internal static Tweener RotateTo(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Tweens.To(() => transform.Rotation, q => transform.Rotation = q, MathUtil.FromEulerDegrees(eulerDegrees), duration).SetTarget(transform);

    /// <summary>
    /// The angles become a quaternion here, so whole turns are lost: from no rotation, 270 degrees
    /// about one axis turns 90 the other way.
    /// </summary>
    internal static Tweener LocalRotateTo(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Tweens.To(() => transform.LocalRotation, q => transform.LocalRotation = q, MathUtil.FromEulerDegrees(eulerDegrees), duration).SetTarget(transform);

    /// <summary>
    /// Starting this during another scale tween takes the half-way scale as its base.
    /// </summary>
    public static Tweener PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1) =>
        Tweens.Punch(() => transform.LocalScale, v => transform.LocalScale = v, punch, duration, vibrato, elasticity).SetTarget(transform);

    internal static Tweener PunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1) =>
        Tweens.Punch(() => transform.LocalPosition, v => transform.LocalPosition = v, punch, duration, vibrato, elasticity).SetTarget(transform);

    /// <summary>Moves in world space from where the transform is through <paramref name="waypoints"/>.</summary>
    public static Tweener PathTo(this Transform transform, Vector3[] waypoints, float duration, PathType type = PathType.Linear) =>
        Tweens.Path(() => transform.Position, v => transform.Position = v, waypoints, duration, type).SetTarget(transform);

    /// <summary>
    /// Waypoints are in the parent's space, unlike those of PathTo.
    /// </summary>
    internal static Tweener LocalPathTo(this Transform transform, Vector3[] waypoints, float duration, PathType type = PathType.Linear) =>
        Tweens.Path(() => transform.LocalPosition, v => transform.LocalPosition = v, waypoints, duration, type).SetTarget(transform);
}
