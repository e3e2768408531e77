using Turnball.Engine.Scene;

namespace Turnball.Engine.Core;

/// <summary>Loading a scene: objects built in a batch get their hooks only when the batch ends.</summary>
public sealed partial class World
{
    private readonly List<SceneObject> _walk = new();
    private int _loadDepth;

    public bool IsLoading => _loadDepth > 0;

    /// <summary>
    /// Builds objects without running their hooks. When the outermost batch ends, the reference pass runs
    /// over every component that has not had it (active or not), then every active object is created and
    /// enabled, both depth-first in hierarchy order.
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
                SetRefsPass();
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

    /// <summary>
    /// Every component of the batch gets its <see cref="Component.SetRefs"/> exactly once, so a builder
    /// never calls it and every lookup sees the whole scene as built.
    /// </summary>
    private void SetRefsPass()
    {
        CollectDepthFirst(_roots, _walk);
        foreach (var so in _walk)
        {
            var comps = so.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.RefsSet && !c.IsDestroyed)
                {
                    Invoke(c, static x => x.RunSetRefs());
                }
            }
        }
    }

    /// <summary>
    /// Builds more of the scene under <paramref name="root"/> while it runs, as a scene load does: hooks wait
    /// until <paramref name="build"/> returns, the root counts as switched on while the new objects are built
    /// and get the reference pass (once each; nothing outside the root is touched), then it is put back as it
    /// was and the new objects that are active are created and enabled depth-first. Inside a scene load it is
    /// just part of that load.
    /// </summary>
    public void LoadUnder(SceneObject root, Action build)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(build);
        var previous = Current;
        Current = this;
        try
        {
            if (IsLoading)
            {
                build();
                return;
            }

            var subtree = new List<SceneObject>();
            var wasActive = root.ActiveSelf;
            _loadDepth++;
            try
            {
                // Switched on and off inside the batch: no hook or notification sees either.
                root.SetActive(true);
                build();
                CollectSubtree(root.Transform, subtree);
                foreach (var so in subtree)
                {
                    var comps = so.Components;
                    for (var i = 0; i < comps.Count; i++)
                    {
                        var c = comps[i];
                        if (!c.RefsSet && !c.IsDestroyed)
                        {
                            Invoke(c, static x => x.RunSetRefs());
                        }
                    }
                }
            }
            finally
            {
                root.SetActive(wasActive);
                _loadDepth--;
            }

            foreach (var so in subtree)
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
}
