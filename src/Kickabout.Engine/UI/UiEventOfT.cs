using Kickabout.Engine.Core;

namespace Kickabout.Engine.UI;

/// <summary>
/// An event with one argument (a toggle's value, a slider's value, an input field's text). Same
/// rules as <see cref="UiEvent"/>.
/// </summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = [];
    private bool _invoking;

    /// <summary>The number of listeners.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Adds a listener; listeners of destroyed components are dropped first, so subscribers that never unsubscribe do not pile up.</summary>
    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.RemoveAll(static l => l.Target is Component { IsDestroyed: true });
        _listeners.Add(listener);
        // perf: the buffer that calls go through grows here, not in the frame that raises the event.
        if (_snapshot.Length < _listeners.Count) _snapshot = new Action<T>[_listeners.Capacity];
    }

    /// <summary>Removes the first listener equal to <paramref name="listener"/> (same method and target).</summary>
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs every listener with <paramref name="value"/>. Listeners added or removed meanwhile take effect from the next call.</summary>
    public void Invoke(T value)
    {
        int count = _listeners.Count;
        if (count == 0) return;
        // A listener may raise the same event again; only the outer call reuses the buffer.
        bool outer = !_invoking;
        var buffer = outer ? (_snapshot.Length >= count ? _snapshot : _snapshot = new Action<T>[count]) : new Action<T>[count];
        _listeners.CopyTo(buffer);
        _invoking = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var listener = buffer[i];
                if (listener.Target is Component { IsDestroyed: true }) continue;
                listener(value);
            }
        }
        finally
        {
            if (outer)
            {
                _invoking = false;
                Array.Clear(buffer, 0, count);
            }
        }
    }
}
