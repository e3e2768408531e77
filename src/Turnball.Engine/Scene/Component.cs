using System.Collections;
using System.Reflection;
using Turnball.Engine.Core;

namespace Turnball.Engine.Scene;

/// <summary>
/// A behaviour on a scene object. Override the hooks you need; the world only calls the per-frame,
/// per-step and after-update hooks of components whose class overrides them.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    internal bool Created;
    internal bool EnabledHookActive;
    internal bool FirstFrameDone;
    internal bool FirstFramePending;
    internal List<Routine>? RoutinesOwned;
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("The component is not on a scene object.");

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    public Transform Transform => SceneObject.Transform;

    public string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    public string Tag => SceneObject.Tag;

    public World World => SceneObject.World;

    /// <summary>Whether the component wants to run. Turning it off calls the disable hook when it was running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (IsDestroyed || _sceneObject is null)
            {
                return;
            }

            World.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, created, and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && Created && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>Once, when the object is first active in the hierarchy.</summary>
    protected internal virtual void OnCreated()
    {
    }

    /// <summary>After creation and on every later activation while enabled.</summary>
    protected internal virtual void OnEnabled()
    {
    }

    /// <summary>On every deactivation, disable or destroy of an enabled component.</summary>
    protected internal virtual void OnDisabled()
    {
    }

    /// <summary>Once, before the first per-frame update.</summary>
    protected internal virtual void OnFirstFrame()
    {
    }

    /// <summary>Every physics step (fixed 0.02 s), before the physics world steps.</summary>
    protected internal virtual void OnStep()
    {
    }

    /// <summary>Every frame.</summary>
    protected internal virtual void OnUpdate()
    {
    }

    /// <summary>Every frame, after every per-frame update.</summary>
    protected internal virtual void OnAfterUpdate()
    {
    }

    /// <summary>When destroyed (destroy is deferred to the end of the frame).</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>
    /// Called on a fresh copy made from a template, after its fields were copied and its engine
    /// references remapped. Components holding runtime handles (physics bodies, meshes in use) clear them here.
    /// </summary>
    protected internal virtual void OnClonedFrom(Component source)
    {
    }

    /// <summary>
    /// The reference pass: looks up the children (by name) and sibling components this one works with, as
    /// an editor would store them. The world calls it once for every component of a load batch, when the
    /// batch ends and before any creation hook; nothing else calls it. A copy of a template keeps the
    /// template's references, pointed at its own parts, and is not passed again (only a copy made during a
    /// batch from a template that has not had the pass yet gets it, with the batch).
    /// </summary>
    protected internal virtual void SetRefs()
    {
    }

    /// <summary>How often the reference pass called <see cref="SetRefs"/> on this instance: one, or none on a copy made in play.</summary>
    public int SetRefsCalls { get; private set; }

    /// <summary>Whether this component's references are set: by the pass, or on a copy by its template's (copied with the fields).</summary>
    internal bool RefsSet { get; private set; }

    internal void RunSetRefs()
    {
        RefsSet = true;
        SetRefsCalls++;
        SetRefs();
    }

    // ---- physics callbacks (dispatched after each physics step, in a stable order) ----

    protected internal virtual void OnContactBegin(Physics.Contact contact)
    {
    }

    protected internal virtual void OnContactEnd(Physics.Contact contact)
    {
    }

    protected internal virtual void OnTriggerEnter(Physics.Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Physics.Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Physics.Collider other)
    {
    }

    // ---- timed routines ----

    /// <summary>Starts a timed routine owned by this component; it runs up to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null)
        {
            World.Routines.Stop(routine);
        }
    }

    public void StopAllRoutines()
    {
        if (_sceneObject is not null)
        {
            World.Routines.StopAll(this);
        }
    }

    // ---- lookups on the same object ----

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{SceneObject.Name} ({GetType().Name})";

    // ---- which hooks a class overrides, cached per type ----

    internal HookMask Hooks => HookCache.For(GetType());

    internal Component CloneRaw()
    {
        var copy = (Component)MemberwiseClone();
        copy.ResetEngineState();
        return copy;
    }

    private void ResetEngineState()
    {
        _sceneObject = null;
        Created = false;
        EnabledHookActive = false;
        FirstFrameDone = false;
        FirstFramePending = false;
        RoutinesOwned = null;
        SetRefsCalls = 0;
        IsDestroyed = false;
        IsDestroyPending = false;
        ResetInstanceId();
    }

    [Flags]
    internal enum HookMask
    {
        None = 0,
        Step = 1,
        Update = 2,
        AfterUpdate = 4,
        FirstFrame = 8,
    }

    /// <summary>
    /// The build's table of the hooks each component class of an assembly overrides, written into the assembly at
    /// build time and handed over when it is first used: a class in it is filed in the update lists without
    /// reflection, a class not in it is looked at by reflection. Not for game code.
    /// </summary>
    [System.ComponentModel.EditorBrowsable(System.ComponentModel.EditorBrowsableState.Never)]
    public static void RegisterHookTable((Type Type, int Hooks)[] table)
    {
        ArgumentNullException.ThrowIfNull(table);
        HookCache.Add(table);
    }

    /// <summary>What the build's table says of <paramref name="type"/>, or null when it does not name it.</summary>
    internal static HookMask? TableHooks(Type type) => HookCache.FromTable(type);

    /// <summary>What reflection over <paramref name="type"/> finds (what the table must agree with).</summary>
    internal static HookMask ReflectedHooks(Type type) => HookCache.Reflect(type);

    private static class HookCache
    {
        private static readonly Dictionary<Type, HookMask> s_cache = new();
        private static readonly Dictionary<Type, HookMask> s_table = new();

        public static void Add((Type Type, int Hooks)[] table)
        {
            lock (s_cache)
            {
                foreach (var (type, hooks) in table)
                {
                    s_table[type] = (HookMask)hooks;
                }
            }
        }

        public static HookMask? FromTable(Type type)
        {
            lock (s_cache)
            {
                return s_table.TryGetValue(type, out var mask) ? mask : null;
            }
        }

        public static HookMask For(Type type)
        {
            lock (s_cache)
            {
                if (s_cache.TryGetValue(type, out var mask))
                {
                    return mask;
                }

                mask = s_table.TryGetValue(type, out var listed) ? listed : Reflect(type);
                s_cache[type] = mask;
                return mask;
            }
        }

        public static HookMask Reflect(Type type)
        {
            var mask = HookMask.None;
            if (Overrides(type, nameof(OnStep)))
            {
                mask |= HookMask.Step;
            }

            if (Overrides(type, nameof(OnUpdate)))
            {
                mask |= HookMask.Update;
            }

            if (Overrides(type, nameof(OnAfterUpdate)))
            {
                mask |= HookMask.AfterUpdate;
            }

            if (Overrides(type, nameof(OnFirstFrame)))
            {
                mask |= HookMask.FirstFrame;
            }

            return mask;
        }

        private static bool Overrides(Type type, string name)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            return m is not null && m.DeclaringType != typeof(Component);
        }
    }
}
