using System.Numerics;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.Animation;

/// <summary>
/// The animated properties of one animator or clip player, with the weighted sum of this frame's
/// samples. Slots are made when clips are bound; the per-frame work is array walks only.
/// </summary>
internal sealed class PoseBuffer
{
    private struct Slot
    {
        public Transform? Transform;
        public IAnimatableFloats? Floats;
        public int FloatIndex;
        public CurveProperty Property;
        public Vector4 Rest;
        public Vector4 Sum;
        public float Weight;
    }

    private Slot[] _slots = new Slot[16];
    private int _count;

    public int Count => _count;

    public int GetOrAdd(Transform target, CurveProperty property)
    {
        for (int i = 0; i < _count; i++)
            if (_slots[i].Transform == target && _slots[i].Property == property) return i;
        return Add(new Slot { Transform = target, Property = property, Rest = Read(target, property) });
    }

    public int GetOrAddFloat(IAnimatableFloats floats, int index)
    {
        for (int i = 0; i < _count; i++)
            if (_slots[i].Floats == floats && _slots[i].FloatIndex == index) return i;
        return Add(new Slot { Floats = floats, FloatIndex = index, Property = CurveProperty.Float, Rest = new Vector4(floats.GetAnimatableFloat(index), 0, 0, 0) });
    }

    private int Add(Slot slot)
    {
        if (_count == _slots.Length) Array.Resize(ref _slots, _count * 2);
        _slots[_count] = slot;
        return _count++;
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
        {
            _slots[i].Sum = default;
            _slots[i].Weight = 0f;
        }
    }

    public void Add(int slot, Vector4 value, float weight)
    {
        ref var s = ref _slots[slot];
        // Quaternions q and -q are the same rotation; keep the sum on one side so they do not cancel.
        if (s.Property == CurveProperty.Rotation && s.Weight > 0f && Vector4.Dot(s.Sum, value) < 0f) value = -value;
        s.Sum += value * weight;
        s.Weight += weight;
    }

    /// <summary>
    /// Writes the blended values. With <paramref name="fillWithRest"/> every slot is written and
    /// the weight this frame's samples leave over goes to the pose the object had when bound;
    /// without it only sampled slots are written.
    /// </summary>
    public void Write(bool fillWithRest)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var s = ref _slots[i];
            Vector4 v;
            if (s.Weight >= 1f || (!fillWithRest && s.Weight > 0f)) v = s.Sum / s.Weight;
            else if (!fillWithRest) continue;
            else
            {
                var rest = s.Rest;
                if (s.Property == CurveProperty.Rotation && Vector4.Dot(s.Sum, rest) < 0f) rest = -rest;
                v = s.Sum + rest * (1f - s.Weight);
            }
            Apply(ref s, v);
        }
    }

    private static void Apply(ref Slot s, Vector4 v)
    {
        switch (s.Property)
        {
            case CurveProperty.Position:
                s.Transform!.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case CurveProperty.Rotation:
                s.Transform!.LocalRotation = new Quaternion(v.X, v.Y, v.Z, v.W);
                break;
            case CurveProperty.Scale:
                s.Transform!.LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case CurveProperty.Active:
                if (!s.Transform!.IsDestroyed) s.Transform.SceneObject.SetActive(v.X >= 0.5f);
                break;
            case CurveProperty.Float:
                s.Floats!.SetAnimatableFloat(s.FloatIndex, v.X);
                break;
        }
    }

    private static Vector4 Read(Transform t, CurveProperty property)
    {
        switch (property)
        {
            case CurveProperty.Position: { var p = t.LocalPosition; return new Vector4(p.X, p.Y, p.Z, 0f); }
            case CurveProperty.Rotation: { var q = t.LocalRotation; return new Vector4(q.X, q.Y, q.Z, q.W); }
            case CurveProperty.Scale: { var s = t.LocalScale; return new Vector4(s.X, s.Y, s.Z, 0f); }
            default: return new Vector4(t.SceneObject.ActiveSelf ? 1f : 0f, 0, 0, 0);
        }
    }
}
