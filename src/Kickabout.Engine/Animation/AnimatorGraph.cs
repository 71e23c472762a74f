namespace Kickabout.Engine.Animation;

/// <summary>
/// The state machine an <see cref="Animator"/> runs: parameters, states, a default state and
/// transitions. Authored as JSON in <c>content/animation/graphs/NAME.json</c> and read by the
/// content loader (<see cref="AnimationContent.GetGraph"/>):
/// <code>
/// { "parameters": [ {"name": "Run", "type": "trigger"}, {"name": "SideSpeed", "type": "float", "default": 0} ],
///   "defaultState": "Idle",
///   "states": [ {"name": "Idle", "clip": "defender_idle"}, {"name": "Run", "clip": "defender_run", "speed": 1.0} ],
///   "transitions": [ {"from": "Idle", "to": "Run", "conditions": [{"parameter": "Run"}], "blend": 0.2} ] }
/// </code>
/// A graph is immutable and shared; each animator keeps its own parameter values and state.
/// </summary>
public sealed class AnimatorGraph
{
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly AnimatorParameter[] _parameters;
    private readonly AnimatorState[] _states;
    private readonly AnimatorTransition[] _transitions;
    private readonly AnimationClip[] _clips;

    internal AnimatorGraph(string name, AnimatorParameter[] parameters, AnimatorState[] states, int defaultState, AnimatorTransition[] transitions)
    {
        Name = name;
        _parameters = parameters;
        for (int i = 0; i < parameters.Length; i++) _parameterIndex[parameters[i].Name] = i;
        _states = states;
        DefaultState = states[defaultState];
        _transitions = transitions;

        var clips = new List<AnimationClip>();
        foreach (var s in states)
            foreach (var m in s.MotionArray)
            {
                int index = clips.IndexOf(m.Clip);
                if (index < 0) { index = clips.Count; clips.Add(m.Clip); }
                m.ClipIndex = index;
            }
        _clips = clips.ToArray();

        AnyStateTransitions = transitions.Where(t => t.From < 0).ToArray();
        TransitionsFrom = new AnimatorTransition[states.Length][];
        for (int i = 0; i < states.Length; i++)
        {
            int from = i;
            TransitionsFrom[i] = transitions.Where(t => t.From == from).ToArray();
        }
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorState> States => _states;

    public AnimatorState DefaultState { get; }

    /// <summary>In authored order; any-state transitions are tested before the current state's own.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>Every clip the states use, each once.</summary>
    public IReadOnlyList<AnimationClip> Clips => _clips;

    internal AnimatorParameter[] ParameterArray => _parameters;

    internal AnimatorState[] StateArray => _states;

    internal AnimationClip[] ClipArray => _clips;

    internal AnimatorTransition[] AnyStateTransitions { get; }

    internal AnimatorTransition[][] TransitionsFrom { get; }

    /// <summary>The parameter's index, or -1. Looking a name up costs a hash and no allocation.</summary>
    public int FindParameter(string name) => name is not null && _parameterIndex.TryGetValue(name, out var i) ? i : -1;

    public AnimatorState? FindState(string name)
    {
        for (int i = 0; i < _states.Length; i++)
            if (_states[i].Name == name) return _states[i];
        return null;
    }

    public override string ToString() => $"animator graph '{Name}'";
}
