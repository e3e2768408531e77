using Turnball.Engine.Core;

namespace Turnball.Engine.Storage;

/// <summary>
/// The game's preference store: integers, floats and strings under text keys. Until <see cref="Open"/>
/// is called (and after every static reset) it lives in memory, so tests never touch the disk.
/// </summary>
public static class Prefs
{
    private static PreferenceStore s_store = PreferenceStore.InMemory();

    static Prefs()
    {
        StaticState.Register(UseMemory);
    }

    /// <summary>The store behind the facade.</summary>
    public static PreferenceStore Store => s_store;

    /// <summary>Keeps preferences in prefs.json of the given data folder from now on.</summary>
    public static void Open(string dataFolder) => s_store = PreferenceStore.Open(dataFolder);

    /// <summary>Starts a fresh, empty store that never touches the disk.</summary>
    public static void UseMemory() => s_store = PreferenceStore.InMemory();

    public static int GetInt(string key, int defaultValue = 0) => s_store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => s_store.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => s_store.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => s_store.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => s_store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => s_store.SetString(key, value);

    public static bool HasKey(string key) => s_store.HasKey(key);

    public static void DeleteKey(string key) => s_store.DeleteKey(key);

    public static void DeleteAll() => s_store.DeleteAll();

    /// <summary>Why progress is not being saved right now, or null while it is (see <see cref="PreferenceStore.NotSavingReason"/>).</summary>
    public static string? NotSavingReason => s_store.NotSavingReason;

    /// <summary>Writes again what a failed write left unsaved; true when everything is saved.</summary>
    public static bool Flush() => s_store.Flush();

    /// <summary>The changes made in <paramref name="changes"/> go to the file as one write: all of them or none survive a crash.</summary>
    public static void Together(Action changes) => s_store.Together(changes);
}
