using Kickabout.Engine.Core;

namespace Kickabout.Engine.UI;

/// <summary>
/// An event without arguments whose listeners are added in code or authored in content (see
/// <see cref="UiEventBinding"/>). Listeners run in the order they were added. A listener whose
/// target is a destroyed component is skipped.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = [];
    private bool _invoking;

    /// <summary>The number of listeners.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Adds a listener; listeners of destroyed components are dropped first, so subscribers that never unsubscribe do not pile up.</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.RemoveAll(static l => l.Target is Component { IsDestroyed: true });
        _listeners.Add(listener);
        // perf: the buffer that calls go through grows here, not in the frame that raises the event.
        if (_snapshot.Length < _listeners.Count) _snapshot = new Action[_listeners.Capacity];
    }

    /// <summary>Removes the first listener equal to <paramref name="listener"/> (same method and target).</summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs every listener. Listeners added or removed meanwhile take effect from the next call.</summary>
    public void Invoke()
    {
        int count = _listeners.Count;
        if (count == 0) return;
        // A listener may raise the same event again; only the outer call reuses the buffer.
        bool outer = !_invoking;
        var buffer = outer ? (_snapshot.Length >= count ? _snapshot : _snapshot = new Action[count]) : new Action[count];
        _listeners.CopyTo(buffer);
        _invoking = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var listener = buffer[i];
                if (listener.Target is Component { IsDestroyed: true }) continue;
                listener();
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
