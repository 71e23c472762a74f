/*
 * Connects a clip's curves and events to one object tree, so that playing needs no further
 * lookups. The constructor turns curves into slots of a pose buffer and event names into delegates
 * on the root object's components, and logs what it could not match. A player then works in two
 * stages per frame: it maps play time with ClipTime and passes the result to Accumulate, and once
 * the pose is written it calls RaiseEvents with the unwrapped span, since passes are counted from
 * unbounded time.
 */
using System.Reflection;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.Animation;

/// <summary>
/// A clip bound to one animated object: each curve's pose slot and each event's receivers,
/// resolved once. Sampling and raising events then allocate nothing.
/// </summary>
internal sealed class ClipBinding
{
    // More passes than this in one frame means a stalled frame; the oldest ones are dropped.
    private const int MaxPassesPerFrame = 64;

    /// <summary>
    /// Parallel to the clip's curve array; -1 marks a curve that found no target and is skipped
    /// when sampling.
    /// </summary>
    private readonly int[] _slotOfCurve;
    /// <summary>
    /// Indexed by event, then by receiver; _receiverOwners has the same shape, so one pair of
    /// indices gives a delegate and its component.
    /// </summary>
    private readonly Action[][] _receivers;
    private readonly Component[][] _receiverOwners;
    private readonly Transform _root;

    /// <summary>
    /// Slots come from the given pose buffer, so Accumulate must be passed that same buffer.
    /// Components added to the root object after this call receive no events from this binding.
    /// </summary>
    public ClipBinding(AnimationClip clip, Transform root, PoseBuffer pose)
    {
        Clip = clip;
        _root = root;
        var curves = clip.CurveArray;
        _slotOfCurve = new int[curves.Length];
        var unbound = new List<string>();
        for (int i = 0; i < curves.Length; i++)
        {
            _slotOfCurve[i] = BindCurve(curves[i], root, pose);
            if (_slotOfCurve[i] < 0) unbound.Add(curves[i].Property == CurveProperty.Float ? $"'{curves[i].Path}' float '{curves[i].FloatName}'" : $"'{curves[i].Path}'");
        }

        var events = clip.EventArray;
        _receivers = new Action[events.Length][];
        _receiverOwners = new Component[events.Length][];
        var missing = new List<string>();
        for (int i = 0; i < events.Length; i++)
        {
            FindReceivers(root.SceneObject, events[i].Function, out _receivers[i], out _receiverOwners[i]);
            if (_receivers[i].Length == 0 && !missing.Contains(events[i].Function)) missing.Add(events[i].Function);
        }

        var log = root.Runtime.Log;
        if (unbound.Count > 0) log.Warning($"clip '{clip.Name}' on '{root.Name}': no object or float at {string.Join(", ", unbound)}; those curves are skipped");
        if (missing.Count > 0) log.Warning($"clip '{clip.Name}' on '{root.Name}': no component has a method {string.Join(", ", missing)}() for its events");
        UnboundCurves = unbound.Count;
    }

    public AnimationClip Clip { get; }

    public int UnboundCurves { get; }

    private static int BindCurve(ClipCurve curve, Transform root, PoseBuffer pose)
    {
        var target = curve.Path.Length == 0 ? root : root.Find(curve.Path);
        if (target is null) return -1;
        if (curve.Property != CurveProperty.Float) return pose.GetOrAdd(target, curve.Property);
        var components = target.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not IAnimatableFloats floats || components[i].IsDestroyed) continue;
            // Compares the runtime type's short name exactly, so naming a base class does not
            // match a derived component.
            if (curve.ComponentType is not null && components[i].GetType().Name != curve.ComponentType) continue;
            int index = floats.FindAnimatableFloat(curve.FloatName!);
            // A component that lacks the float does not end the search; the first one that has it
            // wins.
            if (index >= 0) return pose.GetOrAddFloat(floats, index);
        }
        return -1;
    }

    private static void FindReceivers(SceneObject obj, string function, out Action[] receivers, out Component[] owners)
    {
        var actions = new List<Action>();
        var found = new List<Component>();
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            // Walks from the most derived type upwards, one level at a time, because reflection on
            // a derived type does not return private methods of its bases. The break after a match
            // keeps an overridden method from being bound twice for one component.
            for (var type = c.GetType(); type is not null && type != typeof(object); type = type.BaseType)
            {
                var method = type.GetMethod(function, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (method is null || method.ReturnType != typeof(void) || method.IsGenericMethodDefinition) continue;
                actions.Add((Action)Delegate.CreateDelegate(typeof(Action), c, method));
                found.Add(c);
                break;
            }
        }
        receivers = actions.ToArray();
        owners = found.ToArray();
    }

    /// <summary>Adds the clip's pose at <paramref name="clipTime"/> seconds, with <paramref name="weight"/>.</summary>
    public void Accumulate(PoseBuffer pose, float clipTime, float weight)
    {
        var curves = Clip.CurveArray;
        for (int i = 0; i < curves.Length; i++)
        {
            int slot = _slotOfCurve[i];
            if (slot >= 0) pose.Add(slot, curves[i].Sample(clipTime), weight);
        }
    }

    /// <summary>
    /// Raises every event whose time lies in the play time between <paramref name="from"/> and
    /// <paramref name="to"/> (seconds, unbounded), once for each pass of the clip that the span
    /// covers. <paramref name="from"/> itself counts only with <paramref name="includeStart"/>.
    /// </summary>
    public void RaiseEvents(float from, float to, bool includeStart, TimeWrap wrap)
    {
        var events = Clip.EventArray;
        // A span of zero length can only meet an event at its very start, so it matters only when
        // the start counts.
        if (events.Length == 0 || (from == to && !includeStart)) return;
        float length = Clip.Length;
        bool forward = to >= from;
        if (wrap == TimeWrap.Clamp)
        {
            // Time is not folded here, so an event has a single moment at which it can fire, and
            // play time running on past it does not raise it again.
            for (int i = 0; i < events.Length; i++)
                if (InSpan(events[i].Time, from, to, includeStart, forward)) Raise(i);
            return;
        }
        float lo = forward ? from : to, hi = forward ? to : from;
        // Passes are numbered by flooring, so negative play time gives negative passes. With a
        // length of 2, a span from 3.5 to 4.5 touches passes 1 and 2.
        long first = (long)MathF.Floor(lo / length), last = (long)MathF.Floor(hi / length);
        if (last - first > MaxPassesPerFrame)
        {
            // Keeps the passes nearest to where play ends up, which are the high numbers going
            // forward and the low ones going backward.
            if (forward) first = last - MaxPassesPerFrame;
            else last = first + MaxPassesPerFrame;
        }
        for (long n = 0; n <= last - first; n++)
        {
            long pass = forward ? first + n : last - n;
            // Odd ping-pong passes run the clip from end to start; the bit test also holds for
            // negative passes.
            bool backward = wrap == TimeWrap.PingPong && (pass & 1) != 0;
            for (int j = 0; j < events.Length; j++)
            {
                // Within a pass, events come in the order the play time meets them.
                int i = backward == forward ? events.Length - 1 - j : j;
                // Puts the event on the unbounded time line. With a length of 2 and an event at
                // 0.5, pass 1 gives 2.5 when looping but 2 + 1.5 = 3.5 in ping-pong.
                float at = pass * length + (backward ? length - events[i].Time : events[i].Time);
                if (InSpan(at, from, to, includeStart, forward)) Raise(i);
                // A receiver may have destroyed the animated object, so the remaining events are
                // dropped.
                if (_root.IsDestroyed) return;
            }
        }
    }

    /// <summary>
    /// The start is left out and the end included, so that consecutive frames sharing a boundary
    /// raise an event on it once: 0.5 falls in 0.4 to 0.5, not in 0.5 to 0.6.
    /// </summary>
    private static bool InSpan(float at, float from, float to, bool includeStart, bool forward) =>
        forward ? (at > from || (includeStart && at == from)) && at <= to
                : (at < from || (includeStart && at == from)) && at >= to;

    private void Raise(int eventIndex)
    {
        var receivers = _receivers[eventIndex];
        var owners = _receiverOwners[eventIndex];
        for (int r = 0; r < receivers.Length; r++)
        {
            // An earlier receiver or event may have destroyed this component since binding.
            if (owners[r].IsDestroyed) continue;
            try
            {
                receivers[r]();
            }
            catch (Exception e)
            {
                // A failing receiver is logged and the loop goes on, so the others are still
                // called.
                _root.Runtime.Log.Error($"event {Clip.EventArray[eventIndex].Function} of clip '{Clip.Name}' failed on '{owners[r]}': {e}");
            }
        }
    }

    /// <summary>Maps unbounded play time onto the clip.</summary>
    public static float ClipTime(float time, float length, TimeWrap wrap)
    {
        switch (wrap)
        {
            case TimeWrap.Loop:
                {
                    // The remainder keeps the sign of the time, so with a length of 2, -0.5 stays
                    // -0.5 and is lifted to 1.5. A time of exactly one length maps to 0, the first
                    // pose.
                    float t = time % length;
                    return t < 0f ? t + length : t;
                }
            case TimeWrap.PingPong:
                {
                    float period = 2f * length;
                    float t = time % period;
                    if (t < 0f) t += period;
                    // The second half of the period is mirrored: with a length of 2, time 3 gives
                    // 4 - 3 = 1.
                    return t <= length ? t : period - t;
                }
            default:
                return Math.Clamp(time, 0f, length);
        }
    }
}
