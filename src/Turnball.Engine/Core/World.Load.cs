using Turnball.Engine.Scene;

namespace Turnball.Engine.Core;

/// <summary>Loading a scene: objects built in a batch get their hooks only when the batch ends.</summary>
public sealed partial class World
{
    private readonly List<SceneObject> _walk = new();
    private int _loadDepth;

    public bool IsLoading => _loadDepth > 0;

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
}
