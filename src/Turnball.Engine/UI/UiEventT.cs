using Turnball.Engine.Logging;

namespace Turnball.Engine.UI;

/// <summary>
/// A widget's notification with a payload (a slider's value, a dropdown's index, pointer data).
/// Listeners run in the order they were added; one that throws is logged and the rest still run.
/// </summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = Array.Empty<Action<T>>();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshot = _listeners.ToArray();
    }

    /// <summary>Removes every registration of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action<T> listener)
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

    public void Invoke(T value)
    {
        var calls = _snapshot;
        for (var i = 0; i < calls.Length; i++)
        {
            try
            {
                calls[i](value);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, calls[i].Method.Name);
            }
        }
    }
}
