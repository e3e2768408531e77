using Turnball.Engine.Logging;
using Turnball.Engine.Storage;
using Turnball.Game.Services;

namespace Turnball.Game.Core;

/// <summary>
/// Keeps the current level number (1-based, growing without bound) in the preference store. A saver made
/// for a run started at a chosen level keeps its number in memory only and never touches the stored one.
/// </summary>
public sealed class LevelSaver
{
    private readonly string m_LevelSavingPath = StorageKeys.LevelSaving;
    private readonly bool m_Unsaved;
    private int m_CurrentLevel;
    private bool _loaded;

    public LevelSaver()
    {
    }

    /// <summary>A run that plays from <paramref name="playLevel"/> on and leaves the stored progress as it was.</summary>
    public LevelSaver(int playLevel)
    {
        m_Unsaved = true;
        m_CurrentLevel = Math.Max(1, playLevel);
        _loaded = true;
    }

    public int CurrentLevel => m_CurrentLevel;

    /// <summary>The number lives in memory only (a run started at a chosen level).</summary>
    internal bool IsUnsaved => m_Unsaved;

    /// <summary>
    /// Reads the stored number (1 when absent). A number below 1 (level 1 stepped back) loads level 1,
    /// since the level list cannot map it.
    /// </summary>
    public int LoadLevel()
    {
        if (m_Unsaved)
        {
            return m_CurrentLevel;
        }

        var stored = Prefs.GetInt(m_LevelSavingPath, 1);
        if (stored < 1)
        {
            Log.Warning($"The stored level number {stored} under \"{m_LevelSavingPath}\" is below 1; level 1 is loaded.");
            stored = 1;
        }

        m_CurrentLevel = stored;
        _loaded = true;
        return m_CurrentLevel;
    }

    public void AddLevelAndSave()
    {
        EnsureLoaded();
        m_CurrentLevel = Util.Saturating.Add(m_CurrentLevel, 1);
        if (!m_Unsaved)
        {
            Prefs.SetInt(m_LevelSavingPath, m_CurrentLevel);
        }
    }

    /// <summary>The number goes round to <paramref name="level"/>, the same place in the cycle of levels (stored, unless this run keeps its number in memory).</summary>
    public void GoRoundTo(int level)
    {
        EnsureLoaded();
        Log.Info($"Level number {m_CurrentLevel} goes round to {level}: the same level, numbered as the levels there are.");
        m_CurrentLevel = level;
        if (!m_Unsaved)
        {
            Prefs.SetInt(m_LevelSavingPath, m_CurrentLevel);
        }
    }

    public void RemoveLevelAndSave()
    {
        EnsureLoaded();
        m_CurrentLevel -= 1;
        if (m_Unsaved)
        {
            // Nothing is stored to read back as level 1 later, so the run itself stays at 1.
            m_CurrentLevel = Math.Max(m_CurrentLevel, 1);
            return;
        }

        Prefs.SetInt(m_LevelSavingPath, Math.Max(m_CurrentLevel, 0));
    }

    // Stepping from a number never read would overwrite the player's progress with 1 or 0.
    private void EnsureLoaded()
    {
        if (!_loaded)
        {
            LoadLevel();
        }
    }
}
