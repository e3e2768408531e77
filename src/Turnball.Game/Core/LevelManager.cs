using System.Collections;
using System.Globalization;
using Turnball.Engine.Core;
using Turnball.Engine.Logging;
using Turnball.Game.Match;
using Turnball.Game.Services.Analytics;

namespace Turnball.Game.Core;

/// <summary>
/// Holds every level of the game and activates the one for the loaded level number (levels repeat
/// past the end of the list); completed tutorial levels are skipped. A level's pieces may be built only
/// when it is first played.
/// </summary>
public sealed class LevelManager : Singleton<LevelManager>
{
    static LevelManager()
    {
        StaticState.Register(static () =>
        {
            OnLevelReady = null;
            StartLevelOverride = null;
            StayOnLevel = null;
            ShownNumber = null;
        });
    }

    /// <summary>Raised after the current level has been activated.</summary>
    public static event Action? OnLevelReady;

    /// <summary>
    /// A level number to play from instead of the stored one (the command line's --level), taken by the
    /// game manager when it starts; the stored progress is left alone for the whole run.
    /// </summary>
    public static int? StartLevelOverride { get; set; }

    /// <summary>
    /// A self-play run that measures one level: every load of this run plays this level number, a
    /// completed tutorial level included, so each match is that level played afresh.
    /// </summary>
    public static int? StayOnLevel { get; set; }

    /// <summary>
    /// The number the level title shows when it is not the level's place here: the host's own level of a match
    /// over the network is shown by the host's number on both screens, whatever the guest's list holds.
    /// </summary>
    public static int? ShownNumber { get; set; }

    public List<Level> _levels = new();
    private Level? _currentLevel;

    /// <summary>Level files left out when the level list was built (broken, or a name already taken); set with the scene.</summary>
    public int _skippedLevelFiles;

    public int SkippedLevelFiles => _skippedLevelFiles;

    public Level? CurrentLevel => _currentLevel;

    public IReadOnlyList<Level> Levels => _levels;

    protected override void SetRefs() => _levels = GetComponentsInChildren<Level>(true);

    protected override void OnAwakeEvent()
    {
        Time.TargetFrameRate = 60;
        Time.KeepAwake = true;
        MatchConfig.Audio.PlayMainTheme();
        base.OnAwakeEvent();
        for (var i = 0; i < _levels.Count; i++)
        {
            _levels[i].Init();
            _levels[i].SceneObject.SetActive(false);
        }
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        GameManager.onLevelLoaded += OnLevelLoaded;
        GameManager.onLevelCompleted += OnLevelCompleted;
        GameManager.onLevelFailed += OnLevelFailed;
        GameManager.onLevelContinued += OnLevelContinued;
        GameManager.onLevelStarted += OnLevelStarted;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        GameManager.onLevelLoaded -= OnLevelLoaded;
        GameManager.onLevelCompleted -= OnLevelCompleted;
        GameManager.onLevelFailed -= OnLevelFailed;
        GameManager.onLevelContinued -= OnLevelContinued;
        GameManager.onLevelStarted -= OnLevelStarted;
    }

    /// <summary>The list entry a level number plays on: (number - 1) mod count; numbers below 1 play the first level.</summary>
    public static int IndexForLevel(int level, int count)
    {
        if (count <= 0)
        {
            return -1;
        }

        return level < 1 ? 0 : (level - 1) % count;
    }

    /// <summary>
    /// The number a stored level number plays as. With the player's own levels after the built-in ones the
    /// numbers go round: after the last level comes level 1 again (not "Level 18" on level 1's pitch). A
    /// number too close to the largest one to go once more round the list is wrapped too, or winning
    /// could never move it on. Otherwise numbers grow without bound, as they always have.
    /// </summary>
    public int NumberInCycle(int level)
    {
        var count = _levels.Count;
        if (count == 0 || level <= count)
        {
            return level;
        }

        var custom = false;
        foreach (var l in _levels)
        {
            custom |= l.IsCustom;
        }

        return custom || level > int.MaxValue - count ? IndexForLevel(level, count) + 1 : level;
    }

    private void OnLevelLoaded(int level)
    {
        if (StayOnLevel is { } stay)
        {
            level = stay;
        }

        AnalyticsService.GameStarted(level.ToString(CultureInfo.InvariantCulture));
        if (_currentLevel != null)
        {
            _currentLevel.SceneObject.SetActive(false);
        }

        if (_levels.Count == 0)
        {
            Log.Error("There are no levels to play.");
            return;
        }

        if (level < 1)
        {
            Log.Warning($"Level number {level} is below 1; playing the first level.");
        }

        var left = _currentLevel;
        _currentLevel = _levels[IndexForLevel(level, _levels.Count)];

        // The level left goes down: a session that visits every level holds one level's pieces, not all of them.
        // One taken out of the list while it was played (the host's level of a match over the network) goes whole.
        if (left != null && left != _currentLevel && !_levels.Contains(left))
        {
            Engine.Scene.SceneObject.Destroy(left.SceneObject);
            StartRoutine(HandBackLevel());
        }
        else if (left != null && left != _currentLevel && left.TakeDown())
        {
            StartRoutine(HandBackLevel());
        }

        if (_currentLevel.isTutor && _currentLevel.isComplete && StayOnLevel is null)
        {
            GameManager.Instance.NextLevel();
            return;
        }

        _currentLevel.EnsureBuilt();
        _currentLevel.SceneObject.SetActive(true);
        OnLevelReady?.Invoke();
    }

    /// <summary>
    /// A level built while the game runs (the host's level of a match over the network) joins the end of the list,
    /// switched off as every level is until played; the number it plays as.
    /// </summary>
    public int AddLevel(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        level.Init();
        level.SceneObject.SetActive(false);
        _levels.Add(level);
        return _levels.Count;
    }

    /// <summary>
    /// A level added while the game runs leaves the list; its pieces go now, or, while it is on screen, once the
    /// next level is loaded (behind the cover).
    /// </summary>
    public void RemoveLevel(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (!_levels.Remove(level) || level == _currentLevel)
        {
            return;
        }

        Engine.Scene.SceneObject.Destroy(level.SceneObject);
        StartRoutine(HandBackLevel());
    }

    /// <summary>Once the level taken down is gone (at the end of this frame), what it held goes back, behind the cover.</summary>
    private static IEnumerator HandBackLevel()
    {
        var frame = Time.FrameCount;
        while (Time.FrameCount == frame)
        {
            yield return null;
        }

        HeapTrim.Now();
    }

    private void OnLevelCompleted() =>
        AnalyticsService.GameFinished(true, MatchConfig.GamePlay.needScoreToWin);

    private void OnLevelFailed() =>
        AnalyticsService.GameFinished(false, MatchConfig.GamePlay.needScoreToWin);

    private void OnLevelContinued()
    {
    }

    private void OnLevelStarted()
    {
    }
}
