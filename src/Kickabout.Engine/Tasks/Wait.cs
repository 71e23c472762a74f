namespace Kickabout.Engine.Tasks;

/// <summary>
/// What a frame task yields. Yielding <c>null</c> or <see cref="NextFrame"/> resumes in step 6 of
/// the next frame; yielding another iterator or a <see cref="FrameTask"/> waits for it to finish.
/// </summary>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>Resume in step 6 of the next frame.</summary>
    public static readonly Wait NextFrame = new NextFrameWait();

    /// <summary>Resume in step 10 of this frame, after rendering.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Resume in step 6 of the first frame at which this many seconds of game time have passed.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    /// <summary>Resume in step 6 of the first frame (from the next one on) at which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition ?? throw new ArgumentNullException(nameof(condition)));

    internal sealed class NextFrameWait : Wait;

    internal sealed class EndOfFrameWait : Wait;

    /// <summary>A timed wait; keep one and yield it again to avoid an allocation per wait.</summary>
    public sealed class SecondsWait(float seconds) : Wait
    {
        public float Duration { get; } = seconds;
    }

    internal sealed class UntilWait(Func<bool> condition) : Wait
    {
        public Func<bool> Condition { get; } = condition;
    }
}
