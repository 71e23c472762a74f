using Kickabout.Engine.Core;

namespace Kickabout.Engine.Animation;

/// <summary>
/// Plays named clips directly, without a state machine: each clip has a <see cref="ClipState"/>
/// with its own speed, time and wrap mode. States are listed in a fixed order: the default
/// <see cref="clip"/> first when <see cref="clips"/> does not hold it, then <see cref="clips"/>.
/// Advances in step 7 of the frame while enabled and writes only what its playing clips animate.
/// </summary>
public sealed class ClipPlayer : Behaviour, IAnimationDriver
{
    /// <summary>The default clip: what <see cref="Play()"/> and automatic play start.</summary>
    public AnimationClip? clip;

    /// <summary>The clips the player holds, each as a state named after the clip.</summary>
    public AnimationClip[] clips = [];

    /// <summary>Start the default clip when the player is enabled.</summary>
    public bool playAutomatically = true;

    /// <summary>Wrap mode of states whose own mode is <see cref="ClipWrapMode.Default"/>.</summary>
    public ClipWrapMode wrapMode = ClipWrapMode.Default;

    private readonly List<ClipState> _states = new();
    private readonly List<ClipState> _queue = new();
    private readonly PoseBuffer _pose = new();
    private bool _statesMade;

    int IAnimationDriver.SystemSlot { get; set; } = -1;

    public int StateCount
    {
        get
        {
            EnsureStates();
            return _states.Count;
        }
    }

    /// <summary>States in their fixed order.</summary>
    public ClipState GetState(int index)
    {
        EnsureStates();
        return _states[index];
    }

    /// <summary>The first state with this name, or null.</summary>
    public ClipState? this[string name] => GetState(name);

    public ClipState? GetState(string? name)
    {
        if (name is null) return null;
        EnsureStates();
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].Name == name) return _states[i];
        return null;
    }

    /// <summary>Whether any state is playing.</summary>
    public bool IsPlaying
    {
        get
        {
            EnsureStates();
            for (int i = 0; i < _states.Count; i++)
                if (_states[i].IsPlaying) return true;
            return false;
        }
    }

    public bool IsStatePlaying(string name) => GetState(name)?.IsPlaying == true;

    /// <summary>Adds a state for <paramref name="newClip"/> at the end of the order; a state of the same name is replaced.</summary>
    public ClipState AddClip(AnimationClip newClip, string name)
    {
        ArgumentNullException.ThrowIfNull(newClip);
        ArgumentException.ThrowIfNullOrEmpty(name);
        EnsureStates();
        RemoveClip(name);
        var state = new ClipState(this, newClip, name);
        _states.Add(state);
        return state;
    }

    public void RemoveClip(string name)
    {
        EnsureStates();
        for (int i = _states.Count - 1; i >= 0; i--)
            if (_states[i].Name == name)
            {
                _queue.Remove(_states[i]);
                _states.RemoveAt(i);
            }
    }

    /// <summary>Plays the default clip. False without one.</summary>
    public bool Play() => clip is not null && Play(clip.Name);

    /// <summary>
    /// Plays the named state and stops the others on its layer. A state already playing goes on
    /// from where it is. False when there is no such state.
    /// </summary>
    public bool Play(string name)
    {
        var state = GetState(name);
        if (state is null) return false;
        for (int i = 0; i < _states.Count; i++)
        {
            var other = _states[i];
            if (other != state && other.Layer == state.Layer && other.IsPlaying) StopState(other);
        }
        _queue.Remove(state);
        if (!state.IsPlaying)
        {
            state.IsPlaying = true;
            state.EventsIncludeStart = true;
        }
        return true;
    }

    /// <summary>
    /// Plays the named state once every state now playing on its layer has ended; at once when
    /// none is playing. A looping state never ends, so a state queued behind it waits until it is stopped.
    /// </summary>
    public bool PlayQueued(string name)
    {
        var state = GetState(name);
        if (state is null) return false;
        if (!AnyPlayingOnLayer(state.Layer)) return Play(name);
        if (!_queue.Contains(state)) _queue.Add(state);
        return true;
    }

    /// <summary>Stops and rewinds every state, and forgets queued ones.</summary>
    public void Stop()
    {
        EnsureStates();
        for (int i = 0; i < _states.Count; i++) StopState(_states[i]);
        _queue.Clear();
    }

    public void Stop(string name)
    {
        var state = GetState(name);
        if (state is null) return;
        StopState(state);
        _queue.Remove(state);
    }

    /// <summary>Sets every state's time back to 0.</summary>
    public void Rewind()
    {
        EnsureStates();
        for (int i = 0; i < _states.Count; i++) _states[i].Time = 0f;
    }

    public void Rewind(string name)
    {
        var state = GetState(name);
        if (state is not null) state.Time = 0f;
    }

    /// <summary>Writes the pose of the playing states at their current times, now, without advancing them or raising events.</summary>
    public void Sample()
    {
        EnsureStates();
        _pose.Clear();
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (s.IsPlaying) AddPose(s, s.Time);
        }
        _pose.Write(fillWithRest: false);
    }

    protected override void OnEnabled()
    {
        AnimationSystem.For(Runtime).Register(this);
        if (playAutomatically && clip is not null && !IsPlaying) Play();
    }

    protected override void OnDisabled() => AnimationSystem.For(Runtime).Unregister(this);

    void IAnimationDriver.Advance(float deltaTime)
    {
        EnsureStates();
        _pose.Clear();
        int count = _states.Count;
        bool anyPlaying = false;
        for (int i = 0; i < count; i++)
        {
            var s = _states[i];
            if (!s.IsPlaying) continue;
            anyPlaying = true;
            float from = s.Time;
            float to = from + deltaTime * s.Speed;
            s.SetTimeQuietly(to);
            float length = s.Length;
            if (s.EffectiveWrapMode == ClipWrapMode.Once && ((s.Speed > 0f && to >= length) || (s.Speed < 0f && to <= 0f)))
            {
                // The last pose shows, the events up to the end fire, then the state stops and rewinds.
                AddPose(s, s.Speed > 0f ? length : 0f);
                s.IsPlaying = false;
                s.SetTimeQuietly(0f);
                s.PendingTo = s.Speed > 0f ? length : 0f;
            }
            else
            {
                AddPose(s, to);
                s.PendingTo = to;
            }
            s.PendingFrom = from;
            s.HasPendingEvents = true;
        }
        if (!anyPlaying && _queue.Count == 0) return;
        _pose.Write(fillWithRest: false);
        StartQueued();

        for (int i = 0; i < count && i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.HasPendingEvents) continue;
            s.HasPendingEvents = false;
            bool includeStart = s.EventsIncludeStart;
            s.EventsIncludeStart = false;
            Bind(s).RaiseEvents(s.PendingFrom, s.PendingTo, includeStart, WrapOf(s));
            if (IsDestroyed) return;
        }
    }

    private void StartQueued()
    {
        for (int i = 0; i < _queue.Count; i++)
        {
            var q = _queue[i];
            if (AnyPlayingOnLayer(q.Layer)) continue;
            _queue.RemoveAt(i);
            Play(q.Name);
            return;
        }
    }

    private bool AnyPlayingOnLayer(int layer)
    {
        EnsureStates();
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].IsPlaying && _states[i].Layer == layer) return true;
        return false;
    }

    private void AddPose(ClipState s, float time)
    {
        Bind(s).Accumulate(_pose, ClipBinding.ClipTime(time, s.Length, WrapOf(s)), 1f);
    }

    private static TimeWrap WrapOf(ClipState s) => s.EffectiveWrapMode switch
    {
        ClipWrapMode.Loop => TimeWrap.Loop,
        ClipWrapMode.PingPong => TimeWrap.PingPong,
        _ => TimeWrap.Clamp,
    };

    private ClipBinding Bind(ClipState s) => s.Binding ??= new ClipBinding(s.Clip, Transform, _pose);

    private static void StopState(ClipState s)
    {
        s.IsPlaying = false;
        s.SetTimeQuietly(0f);
    }

    private void EnsureStates()
    {
        if (_statesMade) return;
        _statesMade = true;
        bool defaultListed = clip is null;
        for (int i = 0; i < clips.Length; i++)
            if (clips[i] == clip) defaultListed = true;
        if (!defaultListed) _states.Add(new ClipState(this, clip!, clip!.Name));
        for (int i = 0; i < clips.Length; i++)
            if (clips[i] is not null) _states.Add(new ClipState(this, clips[i], clips[i].Name));
    }
}
