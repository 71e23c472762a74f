using System.Collections;

namespace Kickabout.Engine;

/// <summary>
/// A running frame task: a C# iterator stepped by the engine. It belongs to the behaviour that
/// started it and stops when that behaviour is destroyed or its object is deactivated.
/// </summary>
public sealed class FrameTask
{
    internal enum WaitKind { None, NextFrame, Seconds, Until, EndOfFrame, Child }

    internal readonly Stack<IEnumerator> Stack = new(2);

    internal FrameTask(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public Behaviour Owner { get; }

    /// <summary>False once the task has finished or was stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    internal WaitKind Kind;
    internal int ResumeAfterFrame;
    internal double ResumeAtTime;
    internal Func<bool>? Condition;
    internal FrameTask? Child;

    public void Stop() => IsRunning = false;
}
