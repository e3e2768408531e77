using System.Numerics;
using Turnball.Engine.Input;
using Turnball.Engine.Logging;
using Turnball.Engine.Physics;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Engine.Tweening;

namespace Turnball.Engine.Core;

/// <summary>
/// Everything that runs: the loaded scene objects, their components, the clock, timed routines,
/// tweens, physics and input. One world is current at a time; the host drives it frame by frame.
/// </summary>
public sealed partial class World : IDisposable
{
    private readonly List<SceneObject> _roots = new();
    private readonly UpdateList _steppers = new();
    private readonly UpdateList _updaters = new();
    private readonly UpdateList _afterUpdaters = new();
    private readonly List<Component> _firstFrame = new();
    private readonly List<Component> _firstFrameWork = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<EngineObject> _destroyWork = new();
    private readonly List<SceneObject> _walk = new();
    private readonly List<SceneObject> _findWalk = new();
    private int _loadDepth;

    public World()
    {
        Routines = new RoutineScheduler(this);
        Tweens = new TweenManager(this);
        Physics = new PhysicsWorld(this);
        Input = new InputState();
        Screen = new ScreenInfo();
        Current = this;
    }

    /// <summary>The world game code talks to.</summary>
    public static World? Current { get; set; }

    public TimeState Time { get; } = new();

    public RoutineScheduler Routines { get; }

    public TweenManager Tweens { get; }

    public PhysicsWorld Physics { get; }

    public InputState Input { get; }

    public ScreenInfo Screen { get; }

    /// <summary>Draws the world in step 5 of the frame; none in the headless host.</summary>
    public IRenderer? Renderer { get; set; }

    /// <summary>
    /// Set by a run that only wants the outcome of play (the headless self-play): work whose only product
    /// is what gets drawn may be skipped while nothing draws. Off by default, so tests see the full game.
    /// </summary>
    public bool SkipsVisualOnlyWork { get; set; }

    /// <summary>True while visual-only work may be skipped: it was asked for and no renderer is attached.</summary>
    public bool VisualOnlyWorkSkipped => SkipsVisualOnlyWork && Renderer is null;

    /// <summary>Called in step 1 of the frame to fill <see cref="Input"/> (the window's pointer, or a script).</summary>
    public Action<World>? InputSource { get; set; }

    /// <summary>Raised in step 1 once input is read (the UI routes the pointer to its widgets here).</summary>
    public event Action<World>? InputRead;

    /// <summary>Services that live as long as the world (sound device, asset caches, ...).</summary>
    public Dictionary<Type, object> Services { get; } = new();

    public IReadOnlyList<SceneObject> Roots => _roots;

    public bool IsLoading => _loadDepth > 0;

    public T? GetService<T>()
        where T : class => Services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T service)
        where T : class => Services[typeof(T)] = service;

    // ---- the frame ----

    /// <summary>
    /// One host frame of <paramref name="realDelta"/> seconds: one frame of play, or <see cref="TimeState.PlaySpeed"/>
    /// of them when play is hurried (read again after each, so a change during a frame takes effect at once).
    /// Only the last one reads fresh input and draws.
    /// </summary>
    public void Frame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0)
        {
            realDelta = 0;
        }

        for (var run = 0; run == 0 || run < Time.PlaySpeed; run++)
        {
            PlayFrame(realDelta, run);
        }
    }

    /// <summary>One frame of play, in the order every component relies on; <paramref name="run"/> > 0 repeats the host frame's input.</summary>
    private void PlayFrame(float realDelta, int run)
    {
        var previous = Current;
        Current = this;
        try
        {
            var t = Time;
            t.UnscaledDeltaTime = realDelta;
            t.FrameDeltaTime = MathF.Min(realDelta, TimeState.MaximumDeltaTime) * t.TimeScale;
            t.RealTimeSinceStartup += realDelta;
            t.FrameCount++;

            // 1. input: read once per host frame; a hurried frame keeps what is held, with no new presses.
            Input.BeginFrame(keepTouches: run > 0);
            if (run == 0)
            {
                InputSource?.Invoke(this);
            }

            Input.EndRead();
            InputRead?.Invoke(this);

            RunFirstFrames();

            // 2. physics steps that are due
            t.Accumulator += t.FrameDeltaTime;
            var step = (double)t.FixedDeltaTime;
            var maxSteps = Math.Max(1, (int)Math.Floor((TimeState.MaximumDeltaTime / step) + 1e-6));
            var steps = 0;
            while (t.Accumulator + 1e-9 >= step)
            {
                if (steps == maxSteps)
                {
                    // A stall: drop the backlog instead of simulating it all next frame.
                    t.Accumulator = 0;
                    break;
                }

                t.Accumulator -= step;
                steps++;
                PhysicsStep();
            }

            // 3. per-frame updates, routines, tweens
            t.GameTime += t.FrameDeltaTime;
            RunFirstFrames();
            _updaters.Run(static c => c.OnUpdate());
            Routines.RunFrameWaits();
            Tweens.Update(t.FrameDeltaTime, realDelta);

            // 4. after-update
            _afterUpdaters.Run(static c => c.OnAfterUpdate());

            // 5. drawing: only the last frame of a hurried host frame is seen.
            if (run + 1 >= t.PlaySpeed)
            {
                Renderer?.Draw(this);
            }

            // 6. end of frame
            Routines.RunEndOfFrameWaits();
            FlushDestroys();
        }
        finally
        {
            Current = previous ?? this;
        }
    }

    private void PhysicsStep()
    {
        var t = Time;
        t.InPhysicsStep = true;
        try
        {
            _steppers.Run(static c => c.OnStep());
            Physics.Simulate(t.FixedDeltaTime);
            Physics.DispatchCallbacks();
        }
        finally
        {
            t.InPhysicsStep = false;
        }

        t.StepCount++;
        Routines.RunPhysicsStepWaits();
    }

    private void RunFirstFrames()
    {
        if (_firstFrame.Count == 0)
        {
            return;
        }

        _firstFrameWork.Clear();
        _firstFrameWork.AddRange(_firstFrame);
        _firstFrame.Clear();
        foreach (var c in _firstFrameWork)
        {
            c.FirstFramePending = false;
            if (c.FirstFrameDone || c.IsDestroyed || !c.IsActiveAndEnabled)
            {
                continue;
            }

            c.FirstFrameDone = true;
            Invoke(c, static x => x.OnFirstFrame());
        }
    }

    internal static void Invoke(Component c, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, c);
        }
    }

    // ---- roots ----

    internal void AddRoot(SceneObject so) => _roots.Add(so);

    internal void RemoveRoot(SceneObject so) => _roots.Remove(so);

    internal int RootIndexOf(SceneObject so) => _roots.IndexOf(so);

    internal void MoveRoot(SceneObject so, int index)
    {
        _roots.Remove(so);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), so);
    }

    // ---- scene loading ----

    /// <summary>
    /// Builds objects without running their hooks; when the outermost batch ends, every active object
    /// is created and enabled depth-first in hierarchy order.
    /// </summary>
    public void BeginLoad() => _loadDepth++;

    public void EndLoad()
    {
        if (_loadDepth == 0)
        {
            throw new InvalidOperationException("EndLoad without BeginLoad.");
        }

        _loadDepth--;
        if (_loadDepth == 0)
        {
            var previous = Current;
            Current = this;
            try
            {
                CollectDepthFirst(_roots, _walk);
                var snapshot = _walk.ToArray();
                foreach (var so in snapshot)
                {
                    if (so.ActiveInHierarchy)
                    {
                        ActivateObject(so);
                    }
                }
            }
            finally
            {
                Current = previous ?? this;
            }
        }
    }

    /// <summary>Destroys every object that is not persistent at once, then builds a new scene.</summary>
    public void LoadScene(Action<World> build)
    {
        foreach (var root in _roots.ToArray())
        {
            if (!root.Persistent)
            {
                DestroyNow(root);
            }
        }

        BeginLoad();
        try
        {
            build(this);
        }
        finally
        {
            EndLoad();
        }
    }

    // ---- lookups over every loaded object, active or not ----

    /// <summary>Every loaded object, depth-first in hierarchy order.</summary>
    public List<SceneObject> AllObjects()
    {
        var list = new List<SceneObject>();
        CollectDepthFirst(_roots, list);
        return list;
    }

    /// <summary>
    /// Every object depth-first in one list kept for the finds below, which run no game code while they
    /// walk it, so a lookup made during play allocates nothing.
    /// </summary>
    private List<SceneObject> WalkForFind()
    {
        CollectDepthFirst(_roots, _findWalk);
        return _findWalk;
    }

    public SceneObject? FindByName(string name, bool includeInactive = true)
    {
        foreach (var so in WalkForFind())
        {
            if (so.Name == name && (includeInactive || so.ActiveInHierarchy))
            {
                return so;
            }
        }

        return null;
    }

    public SceneObject? FindWithTag(string tag, bool includeInactive = true)
    {
        foreach (var so in WalkForFind())
        {
            if (so.Tag == tag && (includeInactive || so.ActiveInHierarchy))
            {
                return so;
            }
        }

        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag, bool includeInactive = true)
    {
        var result = new List<SceneObject>();
        foreach (var so in WalkForFind())
        {
            if (so.Tag == tag && (includeInactive || so.ActiveInHierarchy))
            {
                result.Add(so);
            }
        }

        return result;
    }

    public List<SceneObject> FindAllInLayer(int layer, bool includeInactive = true)
    {
        var result = new List<SceneObject>();
        foreach (var so in WalkForFind())
        {
            if (so.Layer == layer && (includeInactive || so.ActiveInHierarchy))
            {
                result.Add(so);
            }
        }

        return result;
    }

    /// <summary>The first component of a type in hierarchy order: active and enabled only, or any.</summary>
    public T? FindFirstComponent<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var so in WalkForFind())
        {
            if (!includeInactive && !so.ActiveInHierarchy)
            {
                continue;
            }

            var comps = so.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is T t && !c.IsDestroyed && (includeInactive || c.Enabled))
                {
                    return t;
                }
            }
        }

        return null;
    }

    public List<T> FindAllComponents<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        foreach (var so in WalkForFind())
        {
            if (!includeInactive && !so.ActiveInHierarchy)
            {
                continue;
            }

            var comps = so.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is T t && !c.IsDestroyed && (includeInactive || c.Enabled))
                {
                    result.Add(t);
                }
            }
        }

        return result;
    }

    private static void CollectDepthFirst(IReadOnlyList<SceneObject> roots, List<SceneObject> into)
    {
        into.Clear();
        foreach (var r in roots)
        {
            Collect(r.Transform, into);
        }
    }

    private static void Collect(Transform t, List<SceneObject> into)
    {
        into.Add(t.SceneObject);
        for (var i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i), into);
        }
    }

    private static void CollectSubtree(Transform t, List<SceneObject> into)
    {
        into.Clear();
        Collect(t, into);
    }

    // ---- lifecycle ----

    internal void ComponentAdded(SceneObject so, Component c)
    {
        if (IsLoading || !so.ActiveInHierarchy)
        {
            return;
        }

        CreateAndEnable(c);
    }

    internal void ComponentEnabledChanged(Component c)
    {
        if (!c.Created || !c.SceneObject.ActiveInHierarchy || c.IsDestroyPending)
        {
            return;
        }

        if (c.Enabled)
        {
            EnableHook(c);
        }
        else
        {
            DisableHook(c);
        }
    }

    internal void ActivationChanged(SceneObject so, bool wasActiveInHierarchy)
    {
        var now = so.ActiveInHierarchy;
        if (now == wasActiveInHierarchy || IsLoading)
        {
            if (now == wasActiveInHierarchy && !IsLoading)
            {
                NotifyActivation(so);
            }

            return;
        }

        var list = new List<SceneObject>();
        CollectSubtree(so.Transform, list);
        if (now)
        {
            foreach (var o in list)
            {
                // A child switched off by itself stays off.
                if (o.ActiveInHierarchy)
                {
                    ActivateObject(o);
                }
            }
        }
        else
        {
            foreach (var o in list)
            {
                if (!o.ActiveInHierarchy)
                {
                    DeactivateObject(o);
                }
            }
        }
    }

    private void ActivateObject(SceneObject so)
    {
        if (so.IsDestroyed)
        {
            return;
        }

        // Snapshot: a hook may add components.
        var comps = so.Components.ToArray();
        foreach (var c in comps)
        {
            if (!so.ActiveInHierarchy)
            {
                break;
            }

            CreateAndEnable(c);
        }

        NotifyActivation(so);
    }

    private void DeactivateObject(SceneObject so)
    {
        var comps = so.Components.ToArray();
        foreach (var c in comps)
        {
            DisableHook(c);
        }

        NotifyActivation(so);
    }

    private void CreateAndEnable(Component c)
    {
        if (c.IsDestroyed || c.IsDestroyPending)
        {
            return;
        }

        if (!c.Created)
        {
            c.Created = true;
            Invoke(c, static x => x.OnCreated());
        }

        if (c.Enabled && c.SceneObject.ActiveInHierarchy && !c.IsDestroyed)
        {
            EnableHook(c);
        }
    }

    private void EnableHook(Component c)
    {
        if (c.EnabledHookActive)
        {
            return;
        }

        c.EnabledHookActive = true;
        var hooks = c.Hooks;
        if ((hooks & Component.HookMask.Step) != 0)
        {
            _steppers.Add(c);
        }

        if ((hooks & Component.HookMask.Update) != 0)
        {
            _updaters.Add(c);
        }

        if ((hooks & Component.HookMask.AfterUpdate) != 0)
        {
            _afterUpdaters.Add(c);
        }

        if (!c.FirstFrameDone && !c.FirstFramePending)
        {
            c.FirstFramePending = true;
            _firstFrame.Add(c);
        }

        Invoke(c, static x => x.OnEnabled());
    }

    private void DisableHook(Component c)
    {
        if (!c.EnabledHookActive)
        {
            return;
        }

        c.EnabledHookActive = false;
        _steppers.Remove(c);
        _updaters.Remove(c);
        _afterUpdaters.Remove(c);
        Routines.StopAll(c);
        Invoke(c, static x => x.OnDisabled());
    }

    /// <summary>Raised for an object whose active-in-hierarchy state changed (physics and drawing follow it).</summary>
    public event Action<SceneObject>? ObjectActivationChanged;

    /// <summary>Raised when an object changes layer.</summary>
    public event Action<SceneObject>? ObjectLayerChanged;

    private void NotifyActivation(SceneObject so) => ObjectActivationChanged?.Invoke(so);

    internal void NotifyLayerChanged(SceneObject so) => ObjectLayerChanged?.Invoke(so);

    // ---- templates ----

    internal SceneObject Instantiate(SceneObject template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        BeginLoad();
        SceneObject copy;
        try
        {
            copy = CloneTree(template, parent, map);
            if (position is { } p)
            {
                copy.Transform.Position = p;
            }

            if (rotation is { } r)
            {
                copy.Transform.Rotation = r;
            }

            foreach (var pair in map)
            {
                if (pair.Key is Component src && pair.Value is Component dst)
                {
                    TemplateCloner.RemapFields(dst, map);
                }
            }

            foreach (var pair in map)
            {
                if (pair.Key is Component src && pair.Value is Component dst)
                {
                    Invoke(dst, x => x.OnClonedFrom(src));
                }
            }
        }
        finally
        {
            _loadDepth--;
        }

        // Create and enable the copy's objects now (unless an outer load batch will).
        if (!IsLoading)
        {
            var list = new List<SceneObject>();
            CollectSubtree(copy.Transform, list);
            foreach (var o in list)
            {
                if (o.ActiveInHierarchy)
                {
                    ActivateObject(o);
                }
            }
        }

        return copy;
    }

    private SceneObject CloneTree(SceneObject source, Transform? parent, Dictionary<object, object> map)
    {
        var copy = new SceneObject(this, source.Name, parent)
        {
            Tag = source.Tag,
        };
        copy.Layer = source.Layer;
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }

        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            var cc = c.CloneRaw();
            copy.AddComponentRaw(cc);
            map[c] = cc;
        }

        foreach (var child in source.Transform.Children)
        {
            CloneTree(child.SceneObject, copy.Transform, map);
        }

        return copy;
    }

    // ---- destruction ----

    internal void QueueDestroy(EngineObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroyPending)
        {
            return;
        }

        obj.IsDestroyPending = true;
        _destroyQueue.Add(obj);
    }

    private void FlushDestroys()
    {
        while (_destroyQueue.Count > 0)
        {
            _destroyWork.Clear();
            _destroyWork.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var obj in _destroyWork)
            {
                switch (obj)
                {
                    case SceneObject so:
                        DestroyNow(so);
                        break;
                    case Component c:
                        DestroyComponentNow(c);
                        break;
                }
            }
        }
    }

    /// <summary>Destroys an object and its children at once (use <see cref="SceneObject.Destroy"/> in game code).</summary>
    public void DestroyNow(SceneObject so)
    {
        if (so.IsDestroyed)
        {
            return;
        }

        var list = new List<SceneObject>();
        CollectSubtree(so.Transform, list);

        // Children first get their disable hooks in hierarchy order, then destroy hooks.
        foreach (var o in list)
        {
            foreach (var c in o.Components.ToArray())
            {
                DisableHook(c);
            }
        }

        foreach (var o in list)
        {
            foreach (var c in o.Components.ToArray())
            {
                FinishComponent(c);
            }
        }

        if (so.Transform.Parent is null)
        {
            _roots.Remove(so);
        }
        else
        {
            so.Transform.DetachForDestroy();
        }

        foreach (var o in list)
        {
            o.IsDestroyed = true;
            o.IsDestroyPending = false;
            NotifyActivation(o);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        DisableHook(c);
        FinishComponent(c);
        c.SceneObject.RemoveComponentRaw(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c.Created)
        {
            Invoke(c, static x => x.OnDestroyed());
        }

        Routines.StopAll(c);
        c.IsDestroyed = true;
        c.IsDestroyPending = false;
        ComponentDestroyed?.Invoke(c);
    }

    /// <summary>Raised when a component is gone (physics takes its bodies out).</summary>
    public event Action<Component>? ComponentDestroyed;

    public void Dispose()
    {
        foreach (var root in _roots.ToArray())
        {
            DestroyNow(root);
        }

        Physics.Dispose();
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }
    }
}
