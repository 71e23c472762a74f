using Kickabout.Engine.Core;

namespace Kickabout.Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorGraph"/> on its object: keeps parameter values, moves between states
/// through the graph's transitions, blends their clips onto the object's children and raises clip
/// events. Advances in step 7 of the frame while enabled; a disabled animator leaves the pose as
/// it is. Every property some clip of the graph animates is written every frame: where the
/// playing states leave it out, it goes back to the pose the object had when the animator bound
/// its graph (its first frame).
/// </summary>
public sealed class Animator : Behaviour, IAnimationDriver
{
    /// <summary>The state machine to run (authored as the graph's name).</summary>
    public AnimatorGraph? graph;

    /// <summary>Play rate of every state and blend.</summary>
    public float speed = 1f;

    private AnimatorGraph? _graphInUse;
    private float[] _values = [];
    private StateHook[][] _hooks = [];
    private PoseBuffer? _pose;
    private ClipBinding[] _bindings = [];
    private int _current = -1;
    private int _next = -1;
    private float _currentTime;
    private float _nextTime;
    private bool _currentFresh;
    private bool _nextFresh;
    private float _blendElapsed;
    private float _blendDuration;
    private HashSet<string>? _warned;

    int IAnimationDriver.SystemSlot { get; set; } = -1;

    /// <summary>The state playing (the one being left while a blend is under way), or null before the first frame.</summary>
    public AnimatorState? CurrentState => Graph is { } g && _current >= 0 ? g.StateArray[_current] : null;

    /// <summary>The state being blended in, or null.</summary>
    public AnimatorState? NextState => Graph is { } g && _next >= 0 ? g.StateArray[_next] : null;

    public bool IsInTransition => Graph is not null && _next >= 0;

    /// <summary>Passes of the current state's clip so far (1.5 = halfway through the second pass).</summary>
    public float CurrentNormalizedTime => Graph is not null ? _currentTime : 0f;

    public float NextNormalizedTime => Graph is not null && _next >= 0 ? _nextTime : 0f;

    /// <summary>How far the blend into <see cref="NextState"/> has gone, 0 to 1; 0 when none is under way.</summary>
    public float TransitionProgress => IsInTransition && _blendDuration > 0f ? Math.Clamp(_blendElapsed / _blendDuration, 0f, 1f) : 0f;

    private AnimatorGraph? Graph
    {
        get
        {
            if (_graphInUse != graph) UseGraph();
            return _graphInUse;
        }
    }

    protected override void OnEnabled() => AnimationSystem.For(Runtime).Register(this);

    protected override void OnDisabled() => AnimationSystem.For(Runtime).Unregister(this);

    // ---- parameters -------------------------------------------------------------------------

    /// <summary>The index of a parameter for the index-taking setters, or -1.</summary>
    public int FindParameter(string name) => Graph?.FindParameter(name) ?? -1;

    public bool HasParameter(string name) => FindParameter(name) >= 0;

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);

    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0f);

    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);

    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0f;

    /// <summary>Whether the trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => Get(name, AnimatorParameterType.Trigger) != 0f;

    /// <summary>Sets a parameter by index (see <see cref="FindParameter"/>); bools and triggers take 1 or 0.</summary>
    public void SetValue(int index, float value)
    {
        var g = Graph;
        if (g is null || (uint)index >= (uint)_values.Length) return;
        _values[index] = g.ParameterArray[index].Type == AnimatorParameterType.Float ? value : value != 0f ? 1f : 0f;
    }

    public float GetValue(int index) => Graph is not null && (uint)index < (uint)_values.Length ? _values[index] : 0f;

    private void Set(string name, AnimatorParameterType type, float value)
    {
        var g = Graph;
        if (g is null) { Warn(name, "it has no animator graph"); return; }
        int i = g.FindParameter(name);
        if (i < 0) { Warn(name, $"its graph '{g.Name}' has no such parameter"); return; }
        if (g.ParameterArray[i].Type != type) { Warn(name, $"the parameter is a {g.ParameterArray[i].Type.ToString().ToLowerInvariant()}"); return; }
        _values[i] = value;
    }

    private float Get(string name, AnimatorParameterType type)
    {
        var g = Graph;
        if (g is null) return 0f;
        int i = g.FindParameter(name);
        return i >= 0 && g.ParameterArray[i].Type == type ? _values[i] : 0f;
    }

    private void Warn(string name, string why)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(name)) Runtime.Log.Warning($"animator on '{Name}' ({SceneObject.SourceFile}): cannot set parameter '{name}': {why}");
    }

    // ---- states -----------------------------------------------------------------------------

    /// <summary>Switches to the named state at once, from its start. False when the graph has no such state.</summary>
    public bool Play(string stateName) => CrossFade(stateName, 0f);

    /// <summary>Blends into the named state, from its start, over <paramref name="seconds"/>.</summary>
    public bool CrossFade(string stateName, float seconds)
    {
        var state = Graph?.FindState(stateName);
        if (state is null) return false;
        Enter(state.Index, seconds);
        return true;
    }

    /// <summary>Binds the graph's clips to the object's children again, taking their current pose as the rest pose.</summary>
    public void Rebind()
    {
        if (Graph is not null) Bind();
    }

    private void UseGraph()
    {
        _graphInUse = graph;
        _pose = null;
        _bindings = [];
        _current = _next = -1;
        _currentTime = _nextTime = 0f;
        if (graph is null)
        {
            _values = [];
            _hooks = [];
            return;
        }
        var parameters = graph.ParameterArray;
        _values = new float[parameters.Length];
        for (int i = 0; i < parameters.Length; i++) _values[i] = parameters[i].DefaultValue;
        var states = graph.StateArray;
        _hooks = new StateHook[states.Length][];
        for (int s = 0; s < states.Length; s++)
        {
            var authored = states[s].HookArray;
            _hooks[s] = new StateHook[authored.Length];
            for (int h = 0; h < authored.Length; h++) _hooks[s][h] = authored[h].CopyForAnimator();
        }
    }

    private void Bind()
    {
        var g = _graphInUse!;
        _pose = new PoseBuffer();
        var clips = g.ClipArray;
        _bindings = new ClipBinding[clips.Length];
        for (int i = 0; i < clips.Length; i++) _bindings[i] = new ClipBinding(clips[i], Transform, _pose);
    }

    void IAnimationDriver.Advance(float deltaTime)
    {
        var g = Graph;
        if (g is null) return;
        if (_pose is null) Bind();
        if (_current < 0) Enter(g.DefaultState.Index, 0f);
        if (_graphInUse != g || _current < 0) return; // a hook changed the graph

        var states = g.StateArray;
        float scaled = deltaTime * speed;

        int eventsA = _current;
        float a0 = _currentTime;
        _currentTime += NormalizedStep(states[_current], scaled);
        float a1 = _currentTime;
        bool aFresh = _currentFresh;
        _currentFresh = false;

        int eventsB = -1;
        float b0 = 0f, b1 = 0f;
        bool bFresh = false;
        if (_next >= 0)
        {
            eventsB = _next;
            b0 = _nextTime;
            _nextTime += NormalizedStep(states[_next], scaled);
            b1 = _nextTime;
            bFresh = _nextFresh;
            _nextFresh = false;
            _blendElapsed += MathF.Abs(scaled);
            if (_blendElapsed >= _blendDuration)
            {
                _current = _next;
                _currentTime = _nextTime;
                _next = -1;
            }
        }
        else
        {
            TakeTransition(g, a0, a1, aFresh);
            if (_graphInUse != g || _pose is null || !IsActiveAndEnabled) return;
        }

        var pose = _pose;
        if (pose is null) return;
        pose.Clear();
        float w = TransitionProgress;
        AddStatePose(states[_current], _currentTime, 1f - w);
        if (_next >= 0) AddStatePose(states[_next], _nextTime, w);
        pose.Write(fillWithRest: true);

        RaiseStateEvents(states[eventsA], a0, a1, aFresh);
        if (eventsB >= 0 && _graphInUse == g && !IsDestroyed) RaiseStateEvents(states[eventsB], b0, b1, bFresh);
    }

    private void TakeTransition(AnimatorGraph g, float from, float to, bool fresh)
    {
        var any = g.AnyStateTransitions;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (t.To == _current && !t.CanTransitionToSelf) continue;
            if (IsMet(g, t, from, to, fresh)) { Take(g, t); return; }
        }
        var own = g.TransitionsFrom[_current];
        for (int i = 0; i < own.Length; i++)
            if (IsMet(g, own[i], from, to, fresh)) { Take(g, own[i]); return; }
    }

    private bool IsMet(AnimatorGraph g, AnimatorTransition t, float from, float to, bool fresh)
    {
        if (t.ExitTime is float exit)
        {
            if (g.StateArray[_current].Loop && exit < 1f)
            {
                // Once per pass: the time must have reached (pass + exit) during this frame.
                float pass = MathF.Floor(to - exit);
                if (pass < 0f || !(pass + exit > from || (fresh && pass + exit == from))) return false;
            }
            else if (to < exit)
            {
                return false;
            }
        }
        var conditions = t.ConditionArray;
        for (int i = 0; i < conditions.Length; i++)
            if (!conditions[i].IsMet(_values[conditions[i].ParameterIndex])) return false;
        return true;
    }

    private void Take(AnimatorGraph g, AnimatorTransition t)
    {
        var conditions = t.ConditionArray;
        for (int i = 0; i < conditions.Length; i++)
            if (g.ParameterArray[conditions[i].ParameterIndex].Type == AnimatorParameterType.Trigger) _values[conditions[i].ParameterIndex] = 0f;
        Enter(t.To, t.BlendDuration);
    }

    private void Enter(int state, float blend)
    {
        if (blend <= 0f || _current < 0)
        {
            _current = state;
            _currentTime = 0f;
            _currentFresh = true;
            _next = -1;
        }
        else
        {
            _next = state;
            _nextTime = 0f;
            _nextFresh = true;
            _blendElapsed = 0f;
            _blendDuration = blend;
        }
        var g = _graphInUse!;
        var hooks = _hooks[state];
        for (int i = 0; i < hooks.Length; i++)
        {
            try
            {
                hooks[i].RunOnStateEntered(this, g.StateArray[state]);
            }
            catch (Exception e)
            {
                Runtime.Log.Error($"state hook {hooks[i].GetType().Name} of state '{g.StateArray[state].Name}' failed on '{Name}': {e}");
            }
            if (_graphInUse != g) return;
        }
    }

    // ---- sampling ---------------------------------------------------------------------------

    private void MotionWeights(AnimatorState state, out int a, out float wa, out int b, out float wb)
    {
        var m = state.MotionArray;
        a = 0; wa = 1f; b = -1; wb = 0f;
        if (state.BlendParameter < 0 || m.Length == 1) return;
        float p = _values[state.BlendParameter];
        if (!(p > m[0].Threshold)) return;
        if (p >= m[^1].Threshold) { a = m.Length - 1; return; }
        int i = 0;
        while (m[i + 1].Threshold <= p) i++;
        float span = m[i + 1].Threshold - m[i].Threshold;
        float f = span > 0f ? (p - m[i].Threshold) / span : 0f;
        a = i; wa = 1f - f; b = i + 1; wb = f;
    }

    /// <summary>Normalised time gained in <paramref name="seconds"/>: a blend plays at the weighted length of its clips.</summary>
    private float NormalizedStep(AnimatorState state, float seconds)
    {
        MotionWeights(state, out int a, out float wa, out int b, out float wb);
        var m = state.MotionArray;
        float length = m[a].Clip.Length * wa + (b >= 0 ? m[b].Clip.Length * wb : 0f);
        return length > 0f ? seconds * state.Speed / length : 0f;
    }

    private void AddStatePose(AnimatorState state, float normalized, float weight)
    {
        if (weight <= 0f) return;
        MotionWeights(state, out int a, out float wa, out int b, out float wb);
        var wrap = state.Loop ? TimeWrap.Loop : TimeWrap.Clamp;
        var m = state.MotionArray;
        AddMotionPose(m[a], normalized, weight * wa, wrap);
        if (b >= 0 && wb > 0f) AddMotionPose(m[b], normalized, weight * wb, wrap);
    }

    private void AddMotionPose(BlendMotion motion, float normalized, float weight, TimeWrap wrap)
    {
        float length = motion.Clip.Length;
        _bindings[motion.ClipIndex].Accumulate(_pose!, ClipBinding.ClipTime(normalized * length, length, wrap), weight);
    }

    // A blend raises the events of its strongest clip only, so that one pass raises each event once.
    private void RaiseStateEvents(AnimatorState state, float from, float to, bool fresh)
    {
        MotionWeights(state, out int a, out float wa, out int b, out float wb);
        var motion = state.MotionArray[b >= 0 && wb > wa ? b : a];
        float length = motion.Clip.Length;
        _bindings[motion.ClipIndex].RaiseEvents(from * length, to * length, fresh, state.Loop ? TimeWrap.Loop : TimeWrap.Clamp);
    }
}
