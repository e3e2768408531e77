using Turnball.Engine.Logging;
using Turnball.Engine.Scene;

namespace Turnball.Engine.Tweening;

/// <summary>
/// Something that plays over time: a single value (<see cref="Tweener"/>), a <see cref="Sequence"/> or a delayed
/// call. A tween starts on the first tween update after it was made; its start value is read then, after its delay.
/// Set its options (fluent methods in <see cref="TweenExtensions"/>) right after making it.
/// </summary>
public abstract class Tween
{
    /// <summary>Slack on end times, so a sum of frame lengths that lands a hair short still ends on time.</summary>
    internal const double Epsilon = 1e-5;

    // Cycles passed over in one update are finished one by one up to this many (sequence callbacks run once each).
    private const int MaxCyclesPerUpdate = 64;

    private double _position;
    private int _cycle;
    private bool _started;
    private bool _pastStart;
    private bool _killing;

    // The kill callback runs once a play; a tween played again gets it back.
    private Action? _spentKillCallback;

    internal TweenManager? Manager;
    internal Sequence? Parent;
    internal int CreatedFrame;

    /// <summary>Made during the frame that now updates it: it begins without that frame's time.</summary>
    internal bool SkipFirstDelta;

    /// <summary>In the manager's running list.</summary>
    internal bool Scheduled;

    /// <summary>How many times it was played again (<see cref="Restart"/>): the manager's entries for older plays are dropped.</summary>
    internal int PlayCount;

    internal Action? UpdateCallback;
    internal Action? CompleteCallback;
    internal Action? KillCallback;

    /// <summary>What the tween animates; <see cref="Tweens.Kill"/> finds tweens by it, and a destroyed target ends them.</summary>
    public object? Target { get; internal set; }

    public float Delay { get; internal set; }

    /// <summary>Number of cycles; -1 plays without end.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public Ease Ease { get; internal set; } = Ease.OutQuad;

    /// <summary>Runs on unscaled (real) time rather than game time.</summary>
    public bool IsRealTime { get; internal set; }

    /// <summary>Length of one cycle in seconds, without the delay.</summary>
    public abstract float Duration { get; }

    /// <summary>Seconds played since the delay ended, over all cycles.</summary>
    public float Elapsed => (float)Math.Max(0, _position - Delay);

    /// <summary>Still going to play: neither killed nor complete.</summary>
    public bool IsActive => !IsKilled && !IsComplete;

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Its start value has been read (the delay is over).</summary>
    public bool IsStarted => _started;

    internal double Position => _position;

    /// <summary>Delay plus every cycle; infinity for endless loops.</summary>
    internal double FullDuration => Loops < 0 ? double.PositiveInfinity : Delay + ((double)Duration * Loops);

    /// <summary>Time the tween takes in a sequence, where it cannot loop without end.</summary>
    internal double FullDurationInSequence() => Delay + ((double)Duration * Math.Max(Loops, 1));

    /// <summary>The target is a scene object or component that has been destroyed.</summary>
    internal bool TargetGone => Target switch
    {
        EngineObject eo => eo.IsDestroyed,
        Transform tr => tr.SceneObject.IsDestroyed,
        _ => false,
    };

    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    /// <summary>Jumps to the end (end value set, callbacks run) and ends the tween.</summary>
    public void Complete() => Kill(true);

    /// <summary>Ends the tween; with <paramref name="complete"/> it first jumps to its end as <see cref="Complete"/> does.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled || _killing)
        {
            return;
        }

        _killing = true;
        try
        {
            if (complete && !IsComplete)
            {
                FinishNow();
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, this);
        }
        finally
        {
            KillCore();
        }
    }

    /// <summary>
    /// Plays the tween again from its start, with the settings and callbacks it has, as a tween made now with them
    /// would play: it starts at the next tween update (reading its start value then), after the tweens running
    /// now. One still playing is killed first. A part that keeps a tween to play again this way makes no new one
    /// each time. A tween inside a sequence cannot.
    /// </summary>
    public void Restart()
    {
        if (Parent is not null || Manager is null)
        {
            Log.Warning($"{this}: only a tween of its own, not one in a sequence, can be played again; ignored.");
            return;
        }

        if (!IsKilled)
        {
            Kill();
        }

        _position = 0;
        _cycle = 0;
        _started = false;
        _pastStart = false;
        _killing = false;
        IsComplete = false;
        IsKilled = false;
        IsPaused = false;
        SkipFirstDelta = false;
        KillCallback ??= _spentKillCallback;
        _spentKillCallback = null;
        PlayCount++;
        OnRestart();
        Manager.Replay(this);
    }

    /// <summary>Marks the tween dead and runs its kill callback; the manager drops it on its next pass.</summary>
    internal void KillCore()
    {
        if (IsKilled)
        {
            return;
        }

        IsKilled = true;
        OnKilled();
        var onKill = KillCallback;
        KillCallback = null;
        _spentKillCallback = onKill;
        if (onKill is not null)
        {
            try
            {
                onKill();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, this);
            }
        }
    }

    /// <summary>Moves the tween to <paramref name="position"/> seconds from its start, delay included. True once at the end.</summary>
    internal bool Seek(double position)
    {
        var forward = position >= _position;
        _position = position;
        var local = position - Delay;
        if (local < 0)
        {
            // Only a sequence playing backward takes a child back before its start: show the start value once.
            if (_pastStart && !forward)
            {
                _pastStart = false;
                IsComplete = false;
                _cycle = 0;
                ApplyTime(0);
                UpdateCallback?.Invoke();
            }

            return false;
        }

        _pastStart = true;
        if (!_started)
        {
            _started = true;
            OnStart();
        }

        var d = (double)Duration;
        if (Loops > 0 && local >= (d * Loops) - Epsilon)
        {
            if (!IsComplete)
            {
                var last = Loops - 1;
                AdvanceCycles(last);
                ApplyCycle(last, d);
                IsComplete = true;
                UpdateCallback?.Invoke();
                OnReachedEnd();
                CompleteCallback?.Invoke();
            }

            return true;
        }

        IsComplete = false;
        var cycle = d > 0 ? (int)Math.Min(Math.Floor(local / d), int.MaxValue - 1) : 0;
        if (cycle > _cycle)
        {
            AdvanceCycles(cycle);
        }
        else if (cycle < _cycle)
        {
            _cycle = cycle;
        }

        ApplyCycle(cycle, local - (cycle * d));
        UpdateCallback?.Invoke();
        return false;
    }

    /// <summary>Back to a fresh cycle inside a looping sequence (start values are kept).</summary>
    internal void Rewind()
    {
        _position = 0;
        _cycle = 0;
        _pastStart = false;
        IsComplete = false;
        OnRewind();
    }

    private void AdvanceCycles(int target)
    {
        if (target - _cycle > MaxCyclesPerUpdate)
        {
            _cycle = target - 1;
        }

        while (_cycle < target)
        {
            ApplyCycle(_cycle, Duration);
            _cycle++;
            OnCycleBegin(_cycle, LoopType == LoopType.Yoyo && (_cycle & 1) == 1);
        }
    }

    private void ApplyCycle(int cycle, double t)
    {
        var reversed = LoopType == LoopType.Yoyo && (cycle & 1) == 1;
        ApplyTime(reversed ? Duration - t : t);
    }

    private void FinishNow()
    {
        if (Loops >= 0)
        {
            Seek(Math.Max(_position, FullDuration));
            return;
        }

        // Endless: finish the cycle it is in.
        if (!_started)
        {
            _started = true;
            OnStart();
        }

        ApplyCycle(_cycle, Duration);
        IsComplete = true;
        UpdateCallback?.Invoke();
        OnReachedEnd();
        CompleteCallback?.Invoke();
    }

    /// <summary>Reads start values; called once, when the delay is over.</summary>
    internal virtual void OnStart()
    {
    }

    /// <summary>Shows the state at <paramref name="time"/> seconds into one cycle (0..<see cref="Duration"/>).</summary>
    internal abstract void ApplyTime(double time);

    /// <summary>A new cycle begins (going backward for the odd cycles of a yoyo).</summary>
    internal virtual void OnCycleBegin(int cycle, bool backward)
    {
    }

    internal virtual void OnRewind()
    {
    }

    /// <summary>Played again from its start (<see cref="Restart"/>): whatever a play used up comes back.</summary>
    internal virtual void OnRestart()
    {
    }

    /// <summary>The end was reached, just before the complete callback.</summary>
    internal virtual void OnReachedEnd()
    {
    }

    internal virtual void OnKilled()
    {
    }

    public override string ToString() => Target is null ? GetType().Name : $"{GetType().Name} on {Target}";
}
