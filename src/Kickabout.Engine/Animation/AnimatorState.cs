namespace Kickabout.Engine.Animation;

/// <summary>
/// One state of an animator graph: a clip, or a blend of clips along a float parameter. JSON:
/// <c>{"name": "Run", "clip": "defender_run", "speed": 1.2, "loop": true, "hooks": [...]}</c> or
/// <c>{"name": "Shuffle", "blend": {"parameter": "SideSpeed", "motions": [{"clip": "keeper_step_left", "threshold": -1}, ...]}}</c>.
/// </summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, BlendMotion[] motions, int blendParameter, float speed, bool loop, StateHook[] hooks)
    {
        Name = name;
        Motions = motions;
        BlendParameter = blendParameter;
        Speed = speed;
        Loop = loop;
        Hooks = hooks;
    }

    /// <summary>The state's name, unique in its graph.</summary>
    public string Name { get; }

    /// <summary>The state's clips in threshold order; a plain clip state has one.</summary>
    public IReadOnlyList<BlendMotion> Motions { get; }

    /// <summary>Index of the float parameter that blends the motions, or -1 for a plain clip state.</summary>
    public int BlendParameter { get; }

    /// <summary>Play rate of the state's clips: 1 is the authored pace.</summary>
    public float Speed { get; }

    /// <summary>Whether the state repeats its clips (by default as its first clip does).</summary>
    public bool Loop { get; }

    /// <summary>The authored hooks; each animator runs copies of them.</summary>
    public IReadOnlyList<StateHook> Hooks { get; }

    /// <summary>Position in <see cref="AnimatorGraph.States"/>.</summary>
    public int Index { get; internal set; }

    internal BlendMotion[] MotionArray => (BlendMotion[])Motions;

    internal StateHook[] HookArray => (StateHook[])Hooks;

    /// <summary>Names the state, for logs.</summary>
    public override string ToString() => $"state '{Name}'";
}
