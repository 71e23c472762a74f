using System.Collections;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.Tasks;

/// <summary>
/// A running frame task: a C# iterator stepped by the engine. It belongs to the behaviour that
/// started it and stops when that behaviour is destroyed or its object is deactivated.
/// </summary>
public sealed class FrameTask
{
    internal enum WaitKind { None, NextFrame, Seconds, Until, EndOfFrame, Child }

    // perf: the iterator running now is a field; only a task that waits on nested iterators makes
    // a stack for the ones below it, so starting a plain task allocates the task alone.
    private Stack<IEnumerator>? _below;

    internal FrameTask(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
        Current = routine;
    }

    /// <summary>The iterator the task was started with.</summary>
    internal IEnumerator Routine { get; }

    /// <summary>A task of <see cref="Behaviour.CallAfter"/>: nobody outside holds it, so it is reused once finished.</summary>
    internal bool IsPooled { get; init; }

    /// <summary>Makes a finished pooled task new: running <paramref name="routine"/> for <paramref name="owner"/> (none: parked in the pool).</summary>
    internal void Restart(Behaviour owner, IEnumerator? routine)
    {
        Owner = owner;
        Current = routine;
        _below?.Clear();
        IsRunning = routine is not null;
        Kind = WaitKind.None;
        ResumeAfterFrame = 0;
        ResumeAtTime = 0;
        Condition = null;
        Child = null;
    }

    /// <summary>The innermost iterator, the one to step next; null once all have finished.</summary>
    internal IEnumerator? Current { get; private set; }

    /// <summary>Waits on <paramref name="nested"/>: it runs until done, then the current one resumes.</summary>
    internal void Push(IEnumerator nested)
    {
        if (Current is not null) (_below ??= new Stack<IEnumerator>(2)).Push(Current);
        Current = nested;
    }

    /// <summary>The current iterator has finished: the one that waited on it resumes.</summary>
    internal void Pop() => Current = _below is { Count: > 0 } below ? below.Pop() : null;

    /// <summary>The behaviour that started the task; the task stops when it is destroyed or deactivated.</summary>
    public Behaviour Owner { get; private set; }

    /// <summary>False once the task has finished or was stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    internal WaitKind Kind;
    internal int ResumeAfterFrame;
    internal double ResumeAtTime;
    internal Func<bool>? Condition;
    internal FrameTask? Child;

    /// <summary>Stops the task: it does not resume again.</summary>
    public void Stop() => IsRunning = false;
}
