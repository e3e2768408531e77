/*
 * Keeps a scene node's components in the order they were added and answers lookups on them, on the
 * node's descendants and on its ancestors. Tree shape lives in the Transform made by the
 * constructor, so searches move through Transform.Parent and GetChild and come back through each
 * transform's SceneObject. Changes with effects beyond the node, such as activation, layer, added
 * components, copying and destruction, are handed to World after the local state is set. Whether a
 * node is active is worked out from the parent chain at each read, so code that reports a change
 * must capture the old value first.
 */
using Turnball.Engine.Core;

namespace Turnball.Engine.Scene;

/// <summary>
/// A node of the scene: a name, a tag, a layer, an active switch, a transform and an ordered list of
/// components. Created objects join the current world as roots unless a parent is given.
/// </summary>
public sealed class SceneObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    public SceneObject(string name = "SceneObject", Transform? parent = null)
        : this(World.Current ?? throw new InvalidOperationException("No world is running."), name, parent)
    {
    }

    public SceneObject(World world, string name, Transform? parent = null)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        // A new object goes into either the world's root list or its parent's child list, not
        // both. Unlike SetParent, AttachInitialParent reports no activation change; the object has
        // no components yet that could react.
        if (parent is null)
        {
            world.AddRoot(this);
        }
        else
        {
            Transform.AttachInitialParent(parent);
        }
    }

    public World World { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Physics and render layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Layers run from 0 to 31.");
            }

            // Setting the same layer again returns here, so the world is notified only of real
            // changes.
            if (_layer == value)
            {
                return;
            }

            _layer = value;
            World.NotifyLayerChanged(this);
        }
    }

    public Transform Transform { get; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Recurses up to the root: one inactive ancestor makes this false even when ActiveSelf is true
    /// here.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Transform.Parent is null || Transform.Parent.SceneObject.ActiveInHierarchy);

    /// <summary>Survives <see cref="World.LoadScene"/>.</summary>
    public bool Persistent { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        // Must be read before the flag flips, since the value is computed and the old answer is
        // lost afterwards. Under an inactive parent it is false both before and after.
        var was = ActiveInHierarchy;
        _activeSelf = active;
        World.ActivationChanged(this, was);
    }

    /// <summary>
    /// Transform.SetParent calls this once the object is relinked, passing the active state it read
    /// before the move.
    /// </summary>
    internal void OnHierarchyChanged(bool wasActiveInHierarchy) => World.ActivationChanged(this, wasActiveInHierarchy);

    // ---- components ----

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component made by the caller (fields may be set before adding).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        // Attach comes before ComponentAdded because the component reaches its World and Transform
        // through its scene object, and throws without one.
        component.Attach(this);
        _components.Add(component);
        World.ComponentAdded(this, component);
        return component;
    }

    /// <summary>
    /// Attaches and lists the component without calling World.ComponentAdded, so the caller is
    /// responsible for whatever must follow.
    /// </summary>
    internal void AddComponentRaw(Component component)
    {
        component.Attach(this);
        _components.Add(component);
    }

    internal void RemoveComponentRaw(Component component) => _components.Remove(component);

    public T? GetComponent<T>()
        where T : class
    {
        // The earliest added match wins, and T may be an interface. A component waiting for its
        // deferred destroy is still found, because IsDestroyed is not yet set.
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        var c = GetComponent<T>();
        // The component is null when this returns false, despite the non-nullable out type.
        component = c!;
        return c is not null;
    }

    /// <summary>
    /// Appends without clearing the list, which GetComponentsInChildren relies on to gather a whole
    /// subtree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>First component of a type on this object or below, depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // Checked again at each level of the recursion, so an inactive child is skipped together
        // with everything below it.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every component of a type on this object and below, depth-first in hierarchy order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        // Starts at this object itself, and inactive objects count too.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    // ---- creation and destruction ----

    /// <summary>A deep copy of a template (its children and components), placed under a parent or at the root.</summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null) =>
        template.World.Instantiate(template, parent, null, null);

    public static SceneObject Instantiate(SceneObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        template.World.Instantiate(template, parent, position, rotation);

    public static T Instantiate<T>(T templateComponent, Transform? parent = null)
        where T : Component
    {
        var source = templateComponent.SceneObject;
        // The copy's component is found by position: if the template component is third, index is
        // 2 and the copy's third component is returned. This depends on World.Instantiate keeping
        // the component order.
        var index = 0;
        for (; index < source._components.Count; index++)
        {
            if (ReferenceEquals(source._components[index], templateComponent))
            {
                break;
            }
        }

        var copy = source.World.Instantiate(source, parent, null, null);
        return (T)copy._components[index];
    }

    /// <summary>Destroys an object (with its children) or a component at the end of the frame.</summary>
    public static void Destroy(EngineObject? target)
    {
        switch (target)
        {
            // This pattern tests the reference, not the overloaded ==, so an already destroyed
            // object still goes on to QueueDestroy.
            case null:
                return;
            case SceneObject so:
                so.World.QueueDestroy(so);
                break;
            case Component c:
                c.World.QueueDestroy(c);
                break;
        }
    }

    /// <summary>Keeps the object (moved to the root) across <see cref="World.LoadScene"/>.</summary>
    public static void DontDestroyOnLoad(SceneObject target)
    {
        if (target.Transform.Parent is not null)
        {
            // SetParent keeps the world pose by default, so the object stays where it was when it
            // becomes a root.
            target.Transform.SetParent(null);
        }

        target.Persistent = true;
    }

    public override string ToString() => Name;
}
