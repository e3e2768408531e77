using Turnball.Engine.Core;

namespace Turnball.Game.Core;

/// <summary>
/// A smoothed private time scale for content (slow motion, animation speed). The match never reads it
/// and the engine's own time scale is never changed.
/// </summary>
public sealed class TimeManager : Singleton<TimeManager>
{
    public float _TimeSpeedToSlow;
    public float _TimeSpeedToDefault;
    public float _MyTimeScale;

    private float _TargetScale;
    private float _LerpSpeed;
    private float _MyDelta;
    private float _MyFixedDelta;

    public bool TimeRun { get; private set; }

    /// <summary>The last frame's duration at the private scale.</summary>
    public float MyDelta => _MyDelta;

    /// <summary>The physics step at the private scale.</summary>
    internal float MyFixedDelta => _MyFixedDelta;

    public GamePlayVariablesEditor GamePlayVariables => GameConfig.Instance?.GamePlay ?? new GamePlayVariablesEditor();

    protected override void OnEnabled()
    {
        base.OnEnabled();
        var gamePlay = GamePlayVariables;
        _MyTimeScale = gamePlay.DefaultTimeScale;
        _TimeSpeedToSlow = gamePlay.TimeSpeedToSlow;
        _TimeSpeedToDefault = gamePlay.TimeSpeedToDefault;
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        _MyDelta = dt * _MyTimeScale;
        _MyFixedDelta = Time.FixedDeltaTime * _MyTimeScale;
        var t = Math.Clamp(dt * _LerpSpeed, 0f, 1f);
        _MyTimeScale += (_TargetScale - _MyTimeScale) * t;
    }

    public void SetSlowMo(float target)
    {
        TimeRun = false;
        _TargetScale = target;
        _LerpSpeed = _TimeSpeedToSlow;
    }

    /// <summary>Blends back to 1 (not to the configured default).</summary>
    public void SetDefaultTimeScale()
    {
        _TargetScale = 1;
        _LerpSpeed = _TimeSpeedToDefault;
        TimeRun = true;
    }

    public void SetAnimatorSpeed(IPlaybackSpeed animator)
    {
        ArgumentNullException.ThrowIfNull(animator);
        animator.Speed = _MyTimeScale;
    }
}
