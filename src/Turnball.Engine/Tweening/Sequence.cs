using Turnball.Engine.Logging;

namespace Turnball.Engine.Tweening;

/// <summary>
/// Tweens, callbacks and pauses laid out on one timeline. The tweens put in it belong to it (they are not
/// updated on their own). Its own ease maps the whole timeline; it is linear unless set, so the steps'
/// eases shape the motion. Build it completely before its first update.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = new();
    private double _length;
    private double _lastStart;
    private double _lastTime;

    internal Sequence()
    {
        Ease = Ease.Linear;
    }

    public override float Duration => (float)_length;

    /// <summary>Adds a tween after everything so far.</summary>
    public Sequence Append(Tween tween) => Place(_length, tween, setLastStart: true);

    /// <summary>Adds a tween that starts with the one appended or joined last.</summary>
    public Sequence Join(Tween tween) => Place(_lastStart, tween, setLastStart: false);

    /// <summary>Adds a tween at a time of its own (seconds from the sequence's start).</summary>
    public Sequence Insert(float atTime, Tween tween) => Place(ValidTime(atTime), tween, setLastStart: false);

    /// <summary>Moves everything later and puts the tween first.</summary>
    internal Sequence Prepend(Tween tween)
    {
        if (!CanAdopt(tween))
        {
            return this;
        }

        Shift(tween.FullDurationInSequence());
        return Place(0, tween, setLastStart: false);
    }

    public Sequence AppendCallback(Action callback) => AddCallback(_length, callback);

    internal Sequence InsertCallback(float atTime, Action callback) => AddCallback(ValidTime(atTime), callback);

    public Sequence AppendInterval(float seconds)
    {
        if (CanEdit())
        {
            _length += ValidTime(seconds);
        }

        return this;
    }

    internal Sequence PrependInterval(float seconds)
    {
        if (CanEdit())
        {
            Shift(ValidTime(seconds));
        }

        return this;
    }

    private Sequence Place(double at, Tween tween, bool setLastStart)
    {
        if (!CanAdopt(tween))
        {
            return this;
        }

        if (tween.Loops < 0)
        {
            Log.Warning($"{tween} loops without end and cannot be part of a sequence; it plays once.");
            tween.Loops = 1;
        }

        tween.Parent = this;
        Insert(new Entry(at, tween, null));
        _length = Math.Max(_length, at + tween.FullDurationInSequence());
        if (setLastStart)
        {
            _lastStart = at;
        }

        return this;
    }

    private Sequence AddCallback(double at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (CanEdit())
        {
            Insert(new Entry(at, null, callback));
            _length = Math.Max(_length, at);
        }

        return this;
    }

    // Kept in time order (ties in the order they were added), the order they run in.
    private void Insert(Entry entry)
    {
        var i = _entries.Count;
        while (i > 0 && _entries[i - 1].Start > entry.Start)
        {
            i--;
        }

        _entries.Insert(i, entry);
    }

    private void Shift(double by)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            e.Start += by;
            _entries[i] = e;
        }

        _length += by;
        _lastStart += by;
    }

    private bool CanEdit()
    {
        if (IsStarted || IsKilled)
        {
            Log.Error($"{this} has already started; it cannot take more steps.");
            return false;
        }

        return true;
    }

    private bool CanAdopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!CanEdit())
        {
            return false;
        }

        if (ReferenceEquals(tween, this) || tween.Parent is not null || tween.Scheduled || tween.IsStarted || tween.IsKilled)
        {
            Log.Error($"{tween} is already playing or in a sequence; it cannot join {this}.");
            return false;
        }

        return true;
    }

    private static double ValidTime(float seconds) => float.IsFinite(seconds) && seconds > 0 ? seconds : 0;

    internal override void ApplyTime(double time)
    {
        var length = _length;
        var t = time;
        if (Ease != Ease.Linear && length > 0)
        {
            t = Math.Clamp(Easing.Evaluate(Ease, (float)(time / length)) * length, 0, length);
        }

        var forward = t >= _lastTime;
        _lastTime = t;
        var entries = _entries;
        if (forward)
        {
            for (var i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                if (e.Tween is { } tw)
                {
                    SeekChild(tw, t - e.Start);
                }
                else if (!e.Fired && t >= e.Start - Epsilon)
                {
                    e.Fired = true;
                    entries[i] = e;
                    e.Callback!();
                }

                if (IsKilled)
                {
                    return;
                }
            }
        }
        else
        {
            // Backward, latest first, so earlier steps on the same value have the last word. Callbacks run forward only.
            for (var i = entries.Count - 1; i >= 0; i--)
            {
                if (entries[i].Tween is { } tw)
                {
                    SeekChild(tw, t - entries[i].Start);
                }

                if (IsKilled)
                {
                    return;
                }
            }
        }
    }

    private static void SeekChild(Tween tween, double local)
    {
        if (tween.IsKilled)
        {
            return;
        }

        if (tween.TargetGone)
        {
            tween.KillCore();
            return;
        }

        tween.Seek(local);
    }

    internal override void OnCycleBegin(int cycle, bool backward)
    {
        if (backward)
        {
            // A yoyo's backward pass walks the steps back and runs no callbacks.
            return;
        }

        // A fresh forward pass: callbacks and steps start over.
        _lastTime = 0;
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            e.Tween?.Rewind();
            if (e.Fired)
            {
                e.Fired = false;
                _entries[i] = e;
            }
        }
    }

    internal override void OnRewind() => OnCycleBegin(0, false);

    internal override void OnKilled()
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            _entries[i].Tween?.KillCore();
        }
    }

    private struct Entry(double start, Tween? tween, Action? callback)
    {
        public double Start = start;
        public readonly Tween? Tween = tween;
        public readonly Action? Callback = callback;
        public bool Fired;
    }
}
