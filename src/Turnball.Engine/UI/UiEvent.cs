using Turnball.Engine.Logging;

namespace Turnball.Engine.UI;

/// <summary>
/// A widget's notification without payload. Listeners run in the order they were added; one that
/// throws is logged and the rest still run. Listeners may be added or removed while it is raised.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _dirty = true;
    }

    /// <summary>Removes every registration of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener)
    {
        if (listener is not null && _listeners.RemoveAll(l => l == listener) > 0)
        {
            _dirty = true;
        }
    }

    public void RemoveAllListeners()
    {
        if (_listeners.Count > 0)
        {
            _listeners.Clear();
            _dirty = true;
        }
    }

    public void Invoke()
    {
        if (_dirty)
        {
            _snapshot = _listeners.ToArray();
            _dirty = false;
        }

        var calls = _snapshot;
        for (var i = 0; i < calls.Length; i++)
        {
            try
            {
                calls[i]();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, calls[i].Method.Name);
            }
        }
    }
}
