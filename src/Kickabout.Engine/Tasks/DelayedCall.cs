/*
 * Works as a small state machine: the first MoveNext exposes the wait through Current, the second
 * runs the action and ends, and Set rearms it.
 */
using System.Collections;

namespace Kickabout.Engine.Tasks;

/// <summary>The routine of <see cref="Kickabout.Engine.Core.Behaviour.CallAfter"/>: yields its wait once, then calls its action. Reused.</summary>
internal sealed class DelayedCall : IEnumerator
{
    private Wait? _wait;
    private Action? _action;
    private int _step;

    public void Set(Wait? wait, Action? action)
    {
        _wait = wait;
        _action = action;
        _step = 0;
    }

    public object? Current => _step == 1 ? _wait : null;

    public bool MoveNext()
    {
        switch (_step)
        {
            case 0:
                _step = 1;
                return true;
            case 1:
                _step = 2;
                var action = _action;
                // The step and field change before the call, so an action that throws cannot run
                // twice.
                _action = null;
                action?.Invoke();
                return false;
            default:
                return false;
        }
    }

    public void Reset() => _step = 0;
}
