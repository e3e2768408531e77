using Turnball.Engine.Storage;

namespace Turnball.Game.Util.Extensions;

/// <summary>
/// Booleans in the preference store: stored as 1 and 0, read as true only when the stored value is
/// exactly 1 (anything else that is there reads false; an absent key reads the default).
/// </summary>
public static class PrefsBool
{
    public static bool LoadBool(string key, bool defaultValue) =>
        Prefs.HasKey(key) ? Prefs.GetInt(key, 0) == 1 : defaultValue;

    public static bool GetBool(string key, bool defaultValue) => LoadBool(key, defaultValue);

    /// <summary>Note the order: state first, then key.</summary>
    public static void SaveBool(bool state, string key) => Prefs.SetInt(key, state ? 1 : 0);

    public static void SetBool(string key, bool state) => SaveBool(state, key);
}
