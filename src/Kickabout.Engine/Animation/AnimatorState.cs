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

    public string Name { get; }

    /// <summary>The state's clips in threshold order; a plain clip state has one.</summary>
    public IReadOnlyList<BlendMotion> Motions { get; }

    /// <summary>Index of the float parameter that blends the motions, or -1 for a plain clip state.</summary>
    public int BlendParameter { get; }

    public float Speed { get; }

    public bool Loop { get; }

    /// <summary>The authored hooks; each animator runs copies of them.</summary>
    public IReadOnlyList<StateHook> Hooks { get; }

    public int Index { get; internal set; }

    internal BlendMotion[] MotionArray => (BlendMotion[])Motions;

    internal StateHook[] HookArray => (StateHook[])Hooks;

    public override string ToString() => $"state '{Name}'";
}
