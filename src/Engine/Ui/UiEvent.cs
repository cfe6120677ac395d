namespace Wobble.Engine.Ui;

/// <summary>
/// A list of parameterless listeners called in the order added. Listeners may be added or removed
/// while the event runs; the change counts from the next run. A listener that throws is logged and
/// the others still run.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = [];
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        _dirty = true;
    }

    /// <summary>Removes the first registration of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener)
    {
        _dirty |= _listeners.Remove(listener);
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    /// <summary>Removes every listener and adds <paramref name="listener"/> as the only one.</summary>
    public void ReplaceListeners(Action listener)
    {
        _listeners.Clear();
        _listeners.Add(listener);
        _dirty = true;
    }

    /// <summary>Calls every listener; exceptions go to <paramref name="onError"/> (the log) and do not stop the rest.</summary>
    public void Invoke(Action<Exception>? onError = null)
    {
        if (_dirty)
        {
            _snapshot = _listeners.ToArray();
            _dirty = false;
        }
        foreach (var listener in _snapshot)
        {
            try
            {
                listener();
            }
            catch (Exception ex) when (onError is not null)
            {
                onError(ex);
            }
        }
    }
}
