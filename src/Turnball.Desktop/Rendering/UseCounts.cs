namespace Turnball.Desktop.Rendering;

/// <summary>
/// Which resource (a mesh, a picture) each user (a component, the renderer itself) draws with now, and
/// how many users each resource has. The owner hears when a resource gets its first user and when it
/// loses its last, and keeps a GPU copy exactly in between. Steady drawing costs one lookup and allocates
/// nothing.
/// </summary>
internal sealed class UseCounts<T>
    where T : class
{
    private readonly Dictionary<object, T> _current = new();
    private readonly Dictionary<T, int> _counts = new(ReferenceEqualityComparer.Instance);
    private readonly Action<T, bool> _usedChanged;

    /// <param name="usedChanged">Called with true when a resource gets its first user, false when it loses its last.</param>
    public UseCounts(Action<T, bool> usedChanged)
    {
        _usedChanged = usedChanged;
    }

    /// <summary>Notes that <paramref name="user"/> draws with <paramref name="resource"/> now (null: with none).</summary>
    public void Set(object user, T? resource)
    {
        if (_current.TryGetValue(user, out var old))
        {
            if (ReferenceEquals(old, resource))
            {
                return;
            }

            if (resource is null)
            {
                _current.Remove(user);
            }
            else
            {
                _current[user] = resource;
            }

            // The new one first: a resource passed from one user to the next is never freed in between.
            if (resource is not null)
            {
                Add(resource);
            }

            Drop(old);
            return;
        }

        if (resource is not null)
        {
            _current.Add(user, resource);
            Add(resource);
        }
    }

    /// <summary>Forgets a user; the resource only it used loses its last user.</summary>
    public void Remove(object user)
    {
        if (_current.Remove(user, out var old))
        {
            Drop(old);
        }
    }

    /// <summary>Users still counted although they were destroyed (each holds its resource on the GPU for nothing).</summary>
    public int DestroyedUsers
    {
        get
        {
            var n = 0;
            foreach (var user in _current.Keys)
            {
                n += user is Turnball.Engine.Scene.EngineObject { IsDestroyed: true } ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>Forgets everything without telling (the owner frees its copies itself).</summary>
    public void Clear()
    {
        _current.Clear();
        _counts.Clear();
    }

    private void Add(T resource)
    {
        if (_counts.TryGetValue(resource, out var n))
        {
            _counts[resource] = n + 1;
            return;
        }

        _counts.Add(resource, 1);
        _usedChanged(resource, true);
    }

    private void Drop(T resource)
    {
        var n = _counts[resource] - 1;
        if (n > 0)
        {
            _counts[resource] = n;
            return;
        }

        _counts.Remove(resource);
        _usedChanged(resource, false);
    }
}
