using Turnball.Engine.Assets;
using Turnball.Engine.Core;
using Turnball.Engine.Logging;

namespace Turnball.Game.Core;

/// <summary>
/// A configuration asset reached through <see cref="Instance"/>: the one already loaded or registered,
/// else the one under the resource root. It is checked once (a file as it loads), so a bad value is
/// reported and replaced by its shipped value before any reader sees it.
/// </summary>
public abstract class SingletonConfigAsset<T> : ConfigAsset
    where T : SingletonConfigAsset<T>
{
    private const string Tag = "SingletonConfigAsset";

    private static T? s_Instance;

    // A missing or unreadable asset is searched for and reported once, not at every read.
    private static bool s_Missing;

    static SingletonConfigAsset()
    {
        StaticState.Register(static () =>
        {
            s_Instance = null;
            s_Missing = false;
        });
    }

    public static T? Instance
    {
        get
        {
            if (s_Instance is not null)
            {
                return s_Instance;
            }

            var found = AssetDatabase.Loaded<T>();
            if (found.Count == 0 && !s_Missing)
            {
                found = AssetDatabase.LoadAll<T>();
            }

            if (found.Count == 0)
            {
                if (s_Missing)
                {
                    return null;
                }

                s_Missing = true;
                var missing = $"[{Tag}] Something is wrong. Can't find the object - {typeof(T).FullName}. Make sure it's on the Resources folder.";

                // The program carries the shipped file itself: play on with it rather than with nothing.
                if (AssetDatabase.ShippedCopy(typeof(T)) is T shipped)
                {
                    var path = AssetDatabase.ShippedPathOf(typeof(T));
                    var why = path is not null && AssetDatabase.ProblemWith(path) is { } problem
                        ? $"cannot be used ({problem})"
                        : $"is missing from {AssetDatabase.ResourceRoot}";
                    Log.Error($"{missing} {path} {why}; the shipped values are used.");
                    AssetDatabase.Register(shipped);
                    s_Instance = shipped;
                    shipped.CheckOnce();
                    return s_Instance;
                }

                Log.Error(missing);
                return null;
            }

            // A file's values were checked as it loaded (this is then a no-op); one made in code is checked here.
            s_Instance = found[0];
            s_Instance.CheckOnce();

            if (found.Count > 1)
            {
                Log.Error($"[{Tag}] You have more than 1 object of type - {typeof(T).FullName}. Choosing first.");
            }

            return s_Instance;
        }
    }
}
