using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Mathx;

namespace Turnball.Engine.Tweening;

/// <summary>Makes tweens in the current world (<see cref="World.Current"/>).</summary>
public static class Tweens
{
    private static TweenManager Manager =>
        World.Current?.Tweens ?? throw new InvalidOperationException("Tweens need a world; none is current.");

    public static Tweener To(Func<float> get, Action<float> set, float end, float duration) =>
        Manager.Add(new FloatTweener(get, set, end, duration));

    public static Tweener To(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) =>
        Manager.Add(new Vector2Tweener(get, set, end, duration));

    public static Tweener To(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        Manager.Add(new Vector3Tweener(get, set, end, duration));

    public static Tweener To(Func<Color> get, Action<Color> set, Color end, float duration) =>
        Manager.Add(new ColorTweener(get, set, end, duration));

    /// <summary>Turns a rotation along the shortest arc.</summary>
    public static Tweener To(Func<Quaternion> get, Action<Quaternion> set, Quaternion end, float duration) =>
        Manager.Add(new RotationTweener(get, set, end, duration));

    /// <summary>
    /// A decaying swing around the current value: first out to value + <paramref name="punch"/>, then back past it by
    /// up to <paramref name="elasticity"/> (0..1) of the swing; <paramref name="vibrato"/> swings in all; ends at the start value.
    /// </summary>
    public static Tweener Punch(Func<Vector3> get, Action<Vector3> set, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1) =>
        Manager.Add(new PunchTweener(get, set, punch, duration, vibrato, elasticity));

    /// <summary>Moves from the current value through <paramref name="waypoints"/> in order.</summary>
    public static Tweener Path(Func<Vector3> get, Action<Vector3> set, Vector3[] waypoints, float duration, PathType type = PathType.Linear) =>
        Manager.Add(new PathTweener(get, set, waypoints, duration, type));

    /// <summary>An empty sequence to fill with Append, Join, Insert and the rest.</summary>
    public static Sequence Sequence() => Manager.Add(new Sequence());

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds of game (or real) time.</summary>
    public static Tween DelayedCall(float delay, Action callback, bool realTime = false)
    {
        var call = new DelayedCall(delay, callback) { IsRealTime = realTime };
        return Manager.Add(call);
    }

    /// <summary>
    /// As <see cref="DelayedCall(float, Action, bool)"/>, but plays <paramref name="kept"/> again when it is a delayed
    /// call made here before (killed, done or still waiting: it starts over), so a part that calls back often makes
    /// no new one each time. <paramref name="kept"/> holds the call after.
    /// </summary>
    public static Tween DelayedCall(ref Tween? kept, float delay, Action callback, bool realTime = false)
    {
        var manager = Manager;
        if (kept is DelayedCall call && ReferenceEquals(call.Manager, manager) && call.Parent is null)
        {
            call.Change(delay, callback);
            call.IsRealTime = realTime;
            call.Restart();
            return call;
        }

        kept = manager.Add(new DelayedCall(delay, callback) { IsRealTime = realTime });
        return kept;
    }

    /// <summary>Kills every tween set on <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Manager.Kill(target, complete);

    public static void KillAll(bool complete = false) => Manager.KillAll(complete);

    public static bool IsTweening(object target) => Manager.IsTweening(target);
}
