using Turnball.Engine.Input;
using Turnball.Engine.Physics;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Engine.Tweening;

namespace Turnball.Engine.Core;

/// <summary>
/// Everything that runs: the loaded scene objects, their components, the clock, timed routines,
/// tweens, physics and input. One world is current at a time; the host drives it frame by frame.
/// The world's work is split by concern: the frame (World.Frame.cs), loading a scene (World.Load.cs),
/// lookups (World.Lookup.cs), the component hooks on activation (World.Activation.cs), copies of
/// templates (World.Templates.cs) and destroying (World.Destroy.cs).
/// </summary>
public sealed partial class World : IDisposable
{
    private readonly List<SceneObject> _roots = new();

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

    /// <summary>Services that live as long as the world (sound device, asset caches, ...).</summary>
    public Dictionary<Type, object> Services { get; } = new();

    public IReadOnlyList<SceneObject> Roots => _roots;

    public T? GetService<T>()
        where T : class => Services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T service)
        where T : class => Services[typeof(T)] = service;

    // ---- roots ----

    internal void AddRoot(SceneObject so) => _roots.Add(so);

    internal void RemoveRoot(SceneObject so) => _roots.Remove(so);

    internal int RootIndexOf(SceneObject so) => _roots.IndexOf(so);

    internal void MoveRoot(SceneObject so, int index)
    {
        _roots.Remove(so);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), so);
    }

    // ---- hierarchy order: every walk of the world goes depth-first, parents before children ----

    private static void CollectDepthFirst(List<SceneObject> roots, List<SceneObject> into)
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
