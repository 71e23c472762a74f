using Kickabout.Engine.Animation;
using Kickabout.Engine.Core;

namespace Kickabout.Game.Tests.Utils;

/// <summary>Receives the authored clips' events.</summary>
internal sealed class AnimationReceiver : Behaviour
{
    public int RagdollReadyCount;
    public float RagdollReadyAtTime = -1f;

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
