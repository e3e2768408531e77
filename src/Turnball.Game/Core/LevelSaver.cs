using Turnball.Engine.Logging;
using Turnball.Engine.Storage;
using Turnball.Game.Services;

namespace Turnball.Game.Core;

/// <summary>Keeps the current level number (1-based, growing without bound) in the preference store.</summary>
public sealed class LevelSaver
{
    private readonly string m_LevelSavingPath = StorageKeys.LevelSaving;
    private int m_CurrentLevel;
    private bool _loaded;

    public int CurrentLevel => m_CurrentLevel;

    /// <summary>
    /// Reads the stored number (1 when absent). A number below 1 (level 1 stepped back) loads level 1,
    /// since the level list cannot map it.
    /// </summary>
    public int LoadLevel()
    {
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
        Prefs.SetInt(m_LevelSavingPath, m_CurrentLevel);
    }

    public void RemoveLevelAndSave()
    {
        EnsureLoaded();
        m_CurrentLevel -= 1;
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
