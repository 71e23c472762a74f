using System.Collections;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.Tasks;

/// <summary>Runs frame tasks at their points of the frame (steps 6 and 10).</summary>
public sealed class FrameTaskScheduler
{
    // A timed wait of 1/6 s at 1/60 s frames must resume after exactly 10 frames even though the
    // single-precision duration is a hair longer than ten double-precision frame times.
    private const double TimeTolerance = 1e-5;

    private readonly GameRuntime _runtime;
    private readonly List<FrameTask> _tasks = new(64);
    private readonly List<FrameTask> _endOfFrame = new(16);
    private readonly Stack<FrameTask> _freeCalls = new();
    private readonly List<(Behaviour Owner, int Count)> _callReservations = new();
    private int _callsInUse;
    private readonly Predicate<FrameTask> _finished;

    internal FrameTaskScheduler(GameRuntime runtime)
    {
        _runtime = runtime;
        _finished = Retire;
        // perf: the shared waits are made now, not by the first task that yields one in play.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Wait).TypeHandle);
    }

    /// <summary>Tasks running now, waiting at any point.</summary>
    public int Count => _tasks.Count;

    internal FrameTask Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a frame task on '{owner}': it is destroyed or inactive.");
        var task = new FrameTask(owner, routine);
        _tasks.Add(task);
        Advance(task);
        return task;
    }

    /// <summary>A task that waits once and calls an action; its task and routine come from a pool, as nobody holds them.</summary>
    internal void StartCall(Behaviour owner, Wait wait, Action action)
    {
        ArgumentNullException.ThrowIfNull(wait);
        ArgumentNullException.ThrowIfNull(action);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a frame task on '{owner}': it is destroyed or inactive.");
        if (!_freeCalls.TryPop(out var task)) task = NewCallTask(owner);
        _callsInUse++;
        var call = (DelayedCall)task.Routine;
        call.Set(wait, action);
        task.Restart(owner, call);
        _tasks.Add(task);
        Advance(task);
    }

    /// <summary>
    /// Makes room in the pool for <paramref name="count"/> calls of <paramref name="owner"/>'s
    /// <see cref="Behaviour.CallAfter"/> running at once, beside those of every other live
    /// behaviour that reserved some: then even their first calls allocate nothing.
    /// </summary>
    internal void ReserveCalls(Behaviour owner, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        _callReservations.RemoveAll(static r => r.Owner.IsDestroyed);
        _callReservations.Add((owner, count));
        int wanted = 0;
        for (int i = 0; i < _callReservations.Count; i++) wanted += _callReservations[i].Count;
        while (_freeCalls.Count + _callsInUse < wanted) _freeCalls.Push(NewCallTask(owner));
        _tasks.EnsureCapacity(_tasks.Count + wanted);
    }

    private static FrameTask NewCallTask(Behaviour owner) => new(owner, new DelayedCall()) { IsPooled = true };

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _tasks.Count; i++)
            if (_tasks[i].Owner == owner) _tasks[i].IsRunning = false;
    }

    /// <summary>Step 6: resume tasks waiting on time, the next frame, a condition, or a finished child.</summary>
    internal void RunFrameWaits()
    {
        int frame = _runtime.Time.FrameCount;
        double now = _runtime.Time.TimeAsDouble;
        int count = _tasks.Count; // tasks started during this step wait for their own frame
        for (int i = 0; i < count; i++)
        {
            var task = _tasks[i];
            if (!IsAlive(task)) continue;
            switch (task.Kind)
            {
                case FrameTask.WaitKind.NextFrame when frame > task.ResumeAfterFrame:
                case FrameTask.WaitKind.Seconds when frame > task.ResumeAfterFrame && now + TimeTolerance >= task.ResumeAtTime:
                    Advance(task);
                    break;
                case FrameTask.WaitKind.Until when frame > task.ResumeAfterFrame && task.Condition!():
                    Advance(task);
                    break;
                case FrameTask.WaitKind.Child when !task.Child!.IsRunning:
                    Advance(task);
                    break;
            }
        }
    }

    /// <summary>Step 10: resume tasks waiting for the end of the frame, then drop finished tasks.</summary>
    internal void RunEndOfFrame()
    {
        _endOfFrame.Clear();
        for (int i = 0; i < _tasks.Count; i++)
            if (_tasks[i].Kind == FrameTask.WaitKind.EndOfFrame) _endOfFrame.Add(_tasks[i]);
        for (int i = 0; i < _endOfFrame.Count; i++)
        {
            var task = _endOfFrame[i];
            if (IsAlive(task)) Advance(task);
        }
        _endOfFrame.Clear();
        _tasks.RemoveAll(_finished);
    }

    /// <summary>True for a task that has finished; a pooled one goes back to its pool.</summary>
    private bool Retire(FrameTask task)
    {
        if (task.IsRunning) return false;
        if (task.IsPooled)
        {
            ((DelayedCall)task.Routine).Set(null, null);
            task.Restart(task.Owner, null);
            _callsInUse--;
            _freeCalls.Push(task);
        }
        return true;
    }

    private bool IsAlive(FrameTask task)
    {
        if (!task.IsRunning) return false;
        var owner = task.Owner;
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            task.IsRunning = false;
            return false;
        }
        return true;
    }

    private void Advance(FrameTask task)
    {
        while (task.IsRunning)
        {
            if (task.Current is not { } it) { task.IsRunning = false; return; }
            bool moved;
            try
            {
                moved = it.MoveNext();
            }
            catch (Exception e)
            {
                task.IsRunning = false;
                _runtime.Log.Error($"Frame task of '{task.Owner}' failed: {e}");
                return;
            }
            if (!IsAlive(task)) return;
            if (!moved)
            {
                task.Pop();
                continue; // the parent iterator resumes at once
            }
            if (Park(task, it.Current)) return;
        }
    }

    /// <summary>Sets the task's wait from a yielded value; false when it must keep running now.</summary>
    private bool Park(FrameTask task, object? yielded)
    {
        var time = _runtime.Time;
        task.ResumeAfterFrame = time.FrameCount;
        switch (yielded)
        {
            case null:
            case Wait.NextFrameWait:
                task.Kind = FrameTask.WaitKind.NextFrame;
                return true;
            case Wait.EndOfFrameWait:
                task.Kind = FrameTask.WaitKind.EndOfFrame;
                return true;
            case Wait.SecondsWait s:
                task.Kind = FrameTask.WaitKind.Seconds;
                task.ResumeAtTime = time.TimeAsDouble + s.Duration;
                return true;
            case Wait.UntilWait u:
                task.Kind = FrameTask.WaitKind.Until;
                task.Condition = u.Condition;
                return true;
            case IEnumerator nested:
                task.Push(nested);
                return false;
            case FrameTask child:
                if (!child.IsRunning) return false;
                task.Kind = FrameTask.WaitKind.Child;
                task.Child = child;
                return true;
            default:
                // Any other value behaves like a wait for the next frame.
                task.Kind = FrameTask.WaitKind.NextFrame;
                return true;
        }
    }
}
