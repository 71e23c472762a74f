using Kickabout.Engine;
using Kickabout.Engine.Animation;

namespace Kickabout.Game.Tests.Utils;

/// <summary>Receives the authored clips' events and notes the hooked states entered.</summary>
internal sealed class AnimationReceiver : Behaviour
{
    public int RagdollReadyCount;
    public float RagdollReadyAtTime = -1f;
    public int IdleStatesEntered;

    private void RagdollReady()
    {
        RagdollReadyCount++;
        RagdollReadyAtTime = Runtime.Time.Time;
    }
}

/// <summary>Offers the float "alpha" to clips, as the loading overlay's fading component will.</summary>
internal sealed class AlphaTarget : Behaviour, IAnimatableFloats
{
    public float alpha = -1f;

    public int FindAnimatableFloat(string name) => name == "alpha" ? 0 : -1;

    public float GetAnimatableFloat(int index) => alpha;

    public void SetAnimatableFloat(int index, float value) => alpha = value;
}

/// <summary>
/// Stand-in for the goalkeeper's state hook, which the game gains with the goalkeeper itself; it
/// is registered only while the game has no type of this name.
/// </summary>
internal sealed class GoalKeeperIdelState : StateHook
{
    protected override void OnStateEntered(Animator animator, AnimatorState state)
    {
        var receiver = animator.GetComponent<AnimationReceiver>();
        if (receiver is not null) receiver.IdleStatesEntered++;
    }
}
