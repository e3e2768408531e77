using Turnball.Engine.Core;
using Turnball.Engine.Logging;

namespace Turnball.Engine.Tweening;

/// <summary>
/// Runs the world's tweens and delayed calls once a frame, after the per-frame updates. Tweens run in the
/// order they were made, so when two drive the same value the later one has the last word.
/// </summary>
public sealed class TweenManager
{
    private readonly World _world;
    private readonly List<Tween> _pending = new();
    private readonly List<Tween> _running = new();

    internal TweenManager(World world)
    {
        _world = world;
    }

    internal World World => _world;

    /// <summary>Tweens running or about to start (not counting those inside sequences).</summary>
    public int Count
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _running.Count; i++)
            {
                n += _running[i].IsActive ? 1 : 0;
            }

            for (var i = 0; i < _pending.Count; i++)
            {
                n += IsLiveRoot(_pending[i]) ? 1 : 0;
            }

            return n;
        }
    }

    internal T Add<T>(T tween)
        where T : Tween
    {
        tween.Manager = this;
        tween.CreatedFrame = _world.Time.FrameCount;
        _pending.Add(tween);
        return tween;
    }

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        if (_pending.Count > 0)
        {
            var frame = _world.Time.FrameCount;
            for (var i = 0; i < _pending.Count; i++)
            {
                var t = _pending[i];
                if (t.Parent is not null || t.IsKilled || t.Scheduled)
                {
                    continue;
                }

                // Made earlier in this frame: this frame's time passed before it existed.
                t.SkipFirstDelta = t.CreatedFrame == frame;
                t.Scheduled = true;
                _running.Add(t);
            }

            // Tweens made by callbacks below wait in the emptied list for the next frame.
            _pending.Clear();
        }

        // One pass updates and compacts in place, keeping the order.
        var write = 0;
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _running[i];
            if (!t.IsKilled)
            {
                Step(t, t.IsRealTime ? unscaledDelta : scaledDelta);
            }

            if (t.IsKilled)
            {
                t.Scheduled = false;
            }
            else
            {
                _running[write++] = t;
            }
        }

        if (write < count)
        {
            _running.RemoveRange(write, count - write);
        }
    }

    private static void Step(Tween t, float delta)
    {
        if (t.TargetGone)
        {
            // The object went away: stop without touching it.
            t.KillCore();
            return;
        }

        if (t.IsPaused)
        {
            return;
        }

        double dt = delta;
        if (t.SkipFirstDelta)
        {
            t.SkipFirstDelta = false;
            dt = 0;
        }

        try
        {
            if (t.Seek(t.Position + dt))
            {
                t.KillCore();
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, t);
            t.KillCore();
        }
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = KillIn(_running, target, complete);
        killed += KillIn(_pending, target, complete);
        return killed;
    }

    public void KillAll(bool complete = false)
    {
        KillIn(_running, null, complete);
        KillIn(_pending, null, complete);
    }

    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Has(_running, target) || Has(_pending, target);
    }

    private static int KillIn(List<Tween> list, object? target, bool complete)
    {
        var killed = 0;

        // Only the tweens there now: completing one may make new ones.
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var t = list[i];
            if (IsLiveRoot(t) && (target is null || ReferenceEquals(t.Target, target)))
            {
                t.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    private static bool Has(List<Tween> list, object target)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (IsLiveRoot(t) && ReferenceEquals(t.Target, target))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsLiveRoot(Tween t) => t.Parent is null && t.IsActive;
}
