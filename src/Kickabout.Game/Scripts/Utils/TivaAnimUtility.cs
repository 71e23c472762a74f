using Kickabout.Engine.Animation;

namespace Kickabout.Game.Scripts.Utils;

/// <summary>
/// Helpers over a clip player that accept a missing player (they then do nothing and return 0
/// or null). Pausing keeps each state's speed in <see cref="Status"/> so that resuming restores
/// it, however many times the state was paused in between.
/// </summary>
public static class TivaAnimUtility
{
    /// <summary>
    /// Speeds of paused states, by the state's identity hash, as they were at the first pause.
    /// Shared by every player of the process; main thread only. A state destroyed while paused
    /// leaves its entry behind (hashes are never reused, so it is never read again).
    /// </summary>
    public static readonly Dictionary<int, float> Status = new();

    public static void SetWrapMode(ClipPlayer? anim, string ani_name, ClipWrapMode mode)
    {
        var state = anim?.GetState(ani_name);
        if (state is not null) state.WrapMode = mode;
    }

    public static void SetSpeed(ClipPlayer? anim, string anim_name, float speed)
    {
        var state = anim?.GetState(anim_name);
        if (state is not null) state.Speed = speed;
    }

    public static void SafePause(ClipPlayer? anim)
    {
        if (anim is null) return;
        for (int i = 0; i < anim.StateCount; i++)
        {
            var state = anim.GetState(i);
            Status.TryAdd(state.IdentityHash, state.Speed);
            state.Speed = 0f;
        }
    }

    public static void SafeResume(ClipPlayer? anim) => SafeResumeWithRemain(anim);

    /// <summary>Resumes like <see cref="SafeResume"/>; returns the length less the time of the last state restored, or 0.</summary>
    public static float SafeResumeWithRemain(ClipPlayer? anim)
    {
        if (anim is null) return 0f;
        float remain = 0f;
        for (int i = 0; i < anim.StateCount; i++)
        {
            var state = anim.GetState(i);
            if (!Status.Remove(state.IdentityHash, out float speed)) continue;
            state.Speed = speed;
            remain = state.Length - state.Time;
        }
        return remain;
    }

    /// <summary>Plays the named state, or the default clip when there is none; returns the played state's length, or 0.</summary>
    public static float SafePlay(ClipPlayer? anim, string ani_name)
    {
        var state = Choose(anim, ani_name, out _);
        if (state is null) return 0f;
        anim!.Play(state.Name);
        return state.Length;
    }

    /// <summary>
    /// As the two-argument form, but a state found by name first gets <paramref name="speed"/> and
    /// <paramref name="normalizedTime"/> (the default clip's fallback keeps its own); with
    /// <paramref name="queued"/> it starts once the states now playing have ended.
    /// </summary>
    public static float SafePlay(ClipPlayer? anim, string ani_name, float speed, float normalizedTime, bool queued)
    {
        var state = Choose(anim, ani_name, out bool named);
        if (state is null) return 0f;
        if (named)
        {
            state.Speed = speed;
            state.NormalizedTime = normalizedTime;
        }
        if (queued) anim!.PlayQueued(state.Name);
        else anim!.Play(state.Name);
        return state.Length;
    }

    /// <summary>Plays the first state from <paramref name="normalizedTime"/> at <paramref name="speed"/>; returns its length, or 0.</summary>
    public static float SafePlayFirst(ClipPlayer? anim, float speed, float normalizedTime)
    {
        if (anim is null || anim.StateCount == 0) return 0f;
        var state = anim.GetState(0);
        if (string.IsNullOrEmpty(state.Name)) return 0f;
        state.Speed = speed;
        state.NormalizedTime = normalizedTime;
        anim.Play(state.Name);
        return state.Length;
    }

    /// <summary>The first state's name, or null.</summary>
    public static string? SafeFirstAc(ClipPlayer? anim) => anim is null || anim.StateCount == 0 ? null : anim.GetState(0).Name;

    public static void SafeStop(ClipPlayer? anim) => anim?.Stop();

    /// <summary>Shows the first pose of the named state, then plays it from its start.</summary>
    public static void ResetPlay(ClipPlayer? anim, string ani_name)
    {
        if (anim?.GetState(ani_name) is null) return;
        Reset(anim, ani_name);
        anim.Play(ani_name);
    }

    /// <summary>Shows the first pose of the default clip and stands still.</summary>
    public static void Reset(ClipPlayer? anictrl)
    {
        if (anictrl is null) return;
        anictrl.Rewind();
        anictrl.Play();
        anictrl.Sample();
        anictrl.Stop();
    }

    /// <summary>Shows the first pose of the named state and stands still.</summary>
    public static void Reset(ClipPlayer? anictrl, string ani_name)
    {
        if (anictrl?.GetState(ani_name) is null) return;
        anictrl.Rewind(ani_name);
        anictrl.Play(ani_name);
        anictrl.Sample();
        anictrl.Stop();
    }

    // The named state when there is one, else the default clip's state.
    private static ClipState? Choose(ClipPlayer? anim, string ani_name, out bool named)
    {
        named = false;
        if (anim is null) return null;
        var state = anim.GetState(ani_name);
        if (state is not null)
        {
            named = true;
            return state;
        }
        var fallback = anim.clip?.Name;
        return string.IsNullOrEmpty(fallback) ? null : anim.GetState(fallback);
    }
}
