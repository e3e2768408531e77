using Turnball.Engine.Scene;

namespace Turnball.Engine.Core;

/// <summary>
/// Components that get one hook each frame or step. Adding and removing while it runs is safe:
/// removals leave a hole that is swept after the pass, additions wait for the next pass.
/// </summary>
internal sealed class UpdateList
{
    private readonly List<Component?> _items = new();
    private readonly Dictionary<Component, int> _index = new();
    private int _holes;
    private bool _running;

    public int Count => _items.Count - _holes;

    public void Add(Component c)
    {
        if (_index.ContainsKey(c))
        {
            return;
        }

        _index[c] = _items.Count;
        _items.Add(c);
    }

    public void Remove(Component c)
    {
        if (!_index.Remove(c, out var i))
        {
            return;
        }

        _items[i] = null;
        _holes++;
        if (!_running)
        {
            Compact();
        }
    }

    public void Run(Action<Component> hook)
    {
        _running = true;
        try
        {
            var n = _items.Count;
            for (var i = 0; i < n; i++)
            {
                var c = _items[i];
                if (c is null)
                {
                    continue;
                }

                World.Invoke(c, hook);
            }
        }
        finally
        {
            _running = false;
        }

        if (_holes > 0)
        {
            Compact();
        }
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _items.Count; r++)
        {
            var c = _items[r];
            if (c is null)
            {
                continue;
            }

            _items[w] = c;
            _index[c] = w;
            w++;
        }

        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }
}
