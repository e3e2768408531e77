using Turnball.Engine.Core;
using Turnball.Engine.Logging;
using Turnball.Engine.Scene;

namespace Turnball.Game.Core;

/// <summary>
/// A manager that exists once and is reached from anywhere through <see cref="Instance"/>. The first
/// one created registers itself; a later duplicate removes its own object. When nothing is in the
/// scene the accessor makes one, so managers can be asked for before the scene placed them.
/// </summary>
public abstract class Singleton<T> : SingletonBase<Singleton<T>>, ISingelton
    where T : Singleton<T>
{
    private static T? _instance;

    /// <summary>Made scene-persistent when it registers.</summary>
    public bool DontDestroyLoad;

    private bool _isSingletonLogsEnabled;

    protected bool _isDestroyed;

    static Singleton()
    {
        // One reset per closed type, so every test starts without a registered manager.
        StaticState.Register(static () => _instance = null);
    }

    public static T Instance
    {
        get
        {
            if (_instance != null)
            {
                return _instance;
            }

            var world = World.Current ?? throw new InvalidOperationException($"[Singleton] No world is running to hold '{typeof(T).Name}'.");
            _instance = world.FindFirstComponent<T>();
            if (_instance == null)
            {
                _instance = Create();
            }
            else if (_instance.IsSingletonLogsEnabled)
            {
                Log.Info($"[Singleton] Found instance of '{typeof(T).Name}': {_instance.SceneObject.Name}");
            }

            return _instance;
        }
    }

    /// <summary>True when nothing is registered; never searches or creates.</summary>
    public static bool IsInstanceNull => _instance == null;

    public virtual bool IsSingletonLogsEnabled
    {
        get => _isSingletonLogsEnabled;
        set => _isSingletonLogsEnabled = value;
    }

    private static T Create()
    {
        if (typeof(T).IsAbstract || typeof(T).GetConstructor(Type.EmptyTypes) is null)
        {
            throw new InvalidOperationException($"[Singleton] '{typeof(T).Name}' cannot be created on demand; place it in the scene.");
        }

        var so = new SceneObject("[Singleton] " + typeof(T).Name);
        var created = Activator.CreateInstance<T>();
        so.AddComponent(created);

        // Its creation hook registered it already unless the world is still loading.
        _instance = created;
        Log.Info($"[Singleton] An instance of '{typeof(T).Name}' was created: {so}");
        return created;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        var self = (T)this;
        if (_instance == null)
        {
            _instance = self;
        }
        else if (!ReferenceEquals(_instance, self))
        {
            _isDestroyed = true;
            SceneObject.Destroy(SceneObject);
            return;
        }

        if (DontDestroyLoad)
        {
            SceneObject.DontDestroyOnLoad(SceneObject);
        }

        OnAwakeEvent();
    }

    /// <summary>Creation-time set-up of the registered instance; overrides call the base first.</summary>
    protected virtual void OnAwakeEvent()
    {
    }

    protected override void OnFirstFrame()
    {
    }

    protected override void OnDisabled()
    {
    }

    protected override void OnDestroyed()
    {
    }
}
