using System.Collections;
using Kickabout.Engine.Animation;
using Kickabout.Engine.Core;

namespace Kickabout.Game.Scripts.Utils;

/// <summary>
/// Starts the first clip of its object's clip player at its first frame, with an authored speed
/// and start position, after an optional delay that does not count down while <see cref="IsPause"/>
/// is set. Adding it adds a clip player when the object has none.
/// </summary>
public sealed class AnimationExt : Behaviour
{
    public float speed = 1f;

    /// <summary>Seconds of frame time before the clip starts; 0 or less starts it at once.</summary>
    public float delay;

    /// <summary>Start position as a fraction of the clip's length.</summary>
    public float normalizedTime;

    /// <summary>While set, the delay does not count down.</summary>
    public bool IsPause;

    protected override void OnCreated()
    {
        if (GetComponent<ClipPlayer>() is null) SceneObject.AddComponent<ClipPlayer>();
    }

    protected override void OnFirstFrame()
    {
        var anim = GetComponent<ClipPlayer>();
        if (delay > 0f)
        {
            TivaAnimUtility.SafeStop(anim);
            StartTask(DelayedStart(anim));
        }
        else
        {
            TivaAnimUtility.SafePlayFirst(anim, speed, normalizedTime);
        }
    }

    private IEnumerator DelayedStart(ClipPlayer? anim)
    {
        yield return PausableWait(delay);
        TivaAnimUtility.SafePlayFirst(anim, speed, normalizedTime);
    }

    // Counts frame time from the frame after the wait starts, and not at all while paused.
    private IEnumerator PausableWait(float seconds)
    {
        float total = 0f;
        while (total < seconds)
        {
            yield return null;
            if (!IsPause) total += Runtime.Time.DeltaTime;
        }
    }
}
