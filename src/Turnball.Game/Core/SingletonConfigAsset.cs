using Turnball.Engine.Assets;
using Turnball.Engine.Core;
using Turnball.Engine.Logging;

namespace Turnball.Game.Core;

/// <summary>
/// A configuration asset reached through <see cref="Instance"/>: the one already loaded or registered,
/// else the one under the resource root. It is checked once when chosen, so a bad value is reported
/// and replaced by its default before any reader sees it.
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
                Log.Error($"[{Tag}] Something is wrong. Can't find the object - {typeof(T).FullName}. Make sure it's on the Resources folder.");
                return null;
            }

            if (found[0] is { } first)
            {
                s_Instance = first;
                first.Validate();
            }

            if (found.Count > 1)
            {
                Log.Error($"[{Tag}] You have more than 1 object of type - {typeof(T).FullName}. Choosing first.");
            }

            return s_Instance;
        }
    }

    /// <summary>Checks the values once when the asset becomes the instance; report and repair, never throw.</summary>
    protected virtual void Validate()
    {
    }
}
