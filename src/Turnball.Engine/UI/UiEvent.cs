using Turnball.Engine.Logging;

namespace Turnball.Engine.UI;

/// <summary>
/// A widget's notification without payload. Listeners run in the order they were added; one that
/// throws is logged and the rest still run. Listeners may be added or removed while it is raised; the change applies from the next call.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = Array.Empty<Action>();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshot = _listeners.ToArray();
    }

    /// <summary>Removes every registration of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener)
    {
        if (listener is not null && _listeners.RemoveAll(l => l == listener) > 0)
        {
            _snapshot = _listeners.ToArray();
        }
    }

    public void RemoveAllListeners()
    {
        if (_listeners.Count > 0)
        {
            _listeners.Clear();
            _snapshot = _listeners.ToArray();
        }
    }

    public void Invoke()
    {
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
