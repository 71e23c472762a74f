namespace Kickabout.Engine.Animation;

/// <summary>
/// One named clip of a <see cref="ClipPlayer"/> with its own play state. Time is play time in
/// seconds and runs on past the clip's length when the state loops or ping-pongs.
/// </summary>
public sealed class ClipState
{
    private static int _lastIdentity;

    private float _time;

    internal ClipState(ClipPlayer player, AnimationClip clip, string name)
    {
        Player = player;
        Clip = clip;
        Name = name;
        IdentityHash = Interlocked.Increment(ref _lastIdentity);
    }

    /// <summary>The player that holds the state.</summary>
    public ClipPlayer Player { get; }

    /// <summary>The name the player knows the clip by.</summary>
    public string Name { get; }

    /// <summary>The clip played.</summary>
    public AnimationClip Clip { get; }

    /// <summary>The clip's length in seconds, not scaled by <see cref="Speed"/>.</summary>
    public float Length => Clip.Length;

    /// <summary>Play rate: 1 is the authored pace, 0 holds the pose, below 0 plays backward.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds of play time since the start of the clip.</summary>
    public float Time
    {
        get => _time;
        set
        {
            _time = value;
            EventsIncludeStart = true;
        }
    }

    /// <summary>Time as a fraction of the length: 0 is the start, 1 the end.</summary>
    public float NormalizedTime
    {
        get => _time / Clip.Length;
        set => Time = value * Clip.Length;
    }

    /// <summary>What happens at the clip's end: by default as the clip says, or once, loop, ping-pong or hold the last pose.</summary>
    public ClipWrapMode WrapMode { get; set; } = ClipWrapMode.Default;

    /// <summary>States on the same layer stop each other when played.</summary>
    public int Layer { get; set; }

    /// <summary>Whether the state is playing.</summary>
    public bool IsPlaying { get; internal set; }

    /// <summary>A number that stands for this state object for as long as it exists; no other state of the process has it.</summary>
    public int IdentityHash { get; }

    /// <summary>The wrap mode in force: the state's own, else the player's, else loop or once by the clip's loop flag.</summary>
    public ClipWrapMode EffectiveWrapMode =>
        WrapMode != ClipWrapMode.Default ? WrapMode
        : Player.wrapMode != ClipWrapMode.Default ? Player.wrapMode
        : Clip.Loop ? ClipWrapMode.Loop : ClipWrapMode.Once;

    internal bool EventsIncludeStart { get; set; }

    internal ClipBinding? Binding { get; set; }

    // This frame's play span, kept until the events are raised after the pose is written.
    internal float PendingFrom;
    internal float PendingTo;
    internal bool HasPendingEvents;

    internal void SetTimeQuietly(float time) => _time = time;

    /// <summary>Names the state, for logs.</summary>
    public override string ToString() => $"clip state '{Name}'";
}
