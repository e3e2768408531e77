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
    // Each entry notes the play of its tween it was made for: a tween played again (Tween.Restart) drops its old
    // entries and runs from a new one at the end of the list, as a tween made then would.
    private readonly List<Entry> _pending = new();
    private readonly List<Entry> _running = new();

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
                n += _running[i].IsCurrent && _running[i].Tween.IsActive ? 1 : 0;
            }

            for (var i = 0; i < _pending.Count; i++)
            {
                n += _pending[i].IsCurrent && !_pending[i].Tween.Scheduled && IsLiveRoot(_pending[i].Tween) ? 1 : 0;
            }

            return n;
        }
    }

    internal T Add<T>(T tween)
        where T : Tween
    {
        tween.Manager = this;
        tween.CreatedFrame = _world.Time.FrameCount;
        _pending.Add(new Entry(tween, tween.PlayCount));
        return tween;
    }

    /// <summary>A tween played again: it waits, as a new one would, for the next tween update.</summary>
    internal void Replay(Tween tween)
    {
        tween.Scheduled = false;
        Add(tween);
    }

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        if (_pending.Count > 0)
        {
            var frame = _world.Time.FrameCount;
            for (var i = 0; i < _pending.Count; i++)
            {
                var entry = _pending[i];
                var t = entry.Tween;
                if (!entry.IsCurrent || t.Parent is not null || t.IsKilled || t.Scheduled)
                {
                    continue;
                }

                // Made earlier in this frame: this frame's time passed before it existed.
                t.SkipFirstDelta = t.CreatedFrame == frame;
                t.Scheduled = true;
                _running.Add(entry);
            }

            // Tweens made by callbacks below wait in the emptied list for the next frame.
            _pending.Clear();
        }

        // One pass updates and compacts in place, keeping the order.
        var write = 0;
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var entry = _running[i];
            var t = entry.Tween;
            if (!entry.IsCurrent)
            {
                // Played again since: its new entry runs it.
                continue;
            }

            if (!t.IsKilled)
            {
                Step(t, t.IsRealTime ? unscaledDelta : scaledDelta);
            }

            if (!entry.IsCurrent)
            {
                // Played again from its own callback: its new entry waits in the pending list.
                continue;
            }

            if (t.IsKilled)
            {
                t.Scheduled = false;
            }
            else
            {
                _running[write++] = entry;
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

    private static int KillIn(List<Entry> list, object? target, bool complete)
    {
        var killed = 0;

        // Only the tweens there now: completing one may make new ones.
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var entry = list[i];
            var t = entry.Tween;
            if (entry.IsCurrent && IsLiveRoot(t) && (target is null || ReferenceEquals(t.Target, target)))
            {
                t.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    private static bool Has(List<Entry> list, object target)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            var t = entry.Tween;
            if (entry.IsCurrent && IsLiveRoot(t) && ReferenceEquals(t.Target, target))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsLiveRoot(Tween t) => t.Parent is null && t.IsActive;

    /// <summary>A tween in a list, for the play of it that put it there.</summary>
    private readonly record struct Entry(Tween Tween, int Play)
    {
        public bool IsCurrent => Tween.PlayCount == Play;
    }
}
