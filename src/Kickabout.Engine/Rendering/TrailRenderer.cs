using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Mathematics;

namespace Kickabout.Engine.Rendering;

/// <summary>
/// A ribbon behind a moving object. While <see cref="Emitting"/>, the object's position is
/// recorded after each frame's movement whenever it moved <see cref="MinPointDistance"/>; a
/// point lives <see cref="Time"/> seconds. Width and colour run from the start values at the
/// object to the end values at the oldest point.
/// </summary>
public sealed class TrailRenderer : Behaviour
{
    private TrailPoint[] _points = new TrailPoint[32];
    private int _first;
    private int _count;

    /// <summary>Seconds a point lives.</summary>
    [field: Authored("time")] public float Time { get; set; } = 0.5f;

    [field: Authored("startWidth")] public float StartWidth { get; set; } = 0.3f;

    [field: Authored("endWidth")] public float EndWidth { get; set; }

    [field: Authored("startColor")] public Color StartColor { get; set; } = new(1f, 1f, 1f, 0.8f);

    [field: Authored("endColor")] public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    [field: Authored("emitting")] public bool Emitting { get; set; } = true;

    [field: Authored("minPointDistance")] public float MinPointDistance { get; set; } = 0.1f;

    /// <summary>Recorded points, oldest first (the object's current position is not among them).</summary>
    public int PointCount => _count;

    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[(_first + index) % _points.Length];
    }

    /// <summary>Width at a fraction along the trail: 0 at the object, 1 at the oldest point.</summary>
    public float WidthAt(float t) => StartWidth + (EndWidth - StartWidth) * Math.Clamp(t, 0f, 1f);

    /// <summary>Colour at a fraction along the trail: 0 at the object, 1 at the oldest point.</summary>
    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    /// <summary>Forgets every point (a ball put back at its start leaves no streak).</summary>
    public void Clear()
    {
        _first = 0;
        _count = 0;
    }

    protected override void OnDisabled()
    {
        Clear();
        RenderRegistry.Of(Runtime).Remove(this);
    }

    protected override void OnEnabled() => RenderRegistry.Of(Runtime).Add(this);

    protected override void OnLateFrame()
    {
        float now = Runtime.Time.Time;
        while (_count > 0 && now - _points[_first].Time > Time)
        {
            _first = (_first + 1) % _points.Length;
            _count--;
        }
        if (!Emitting) return;
        var position = Transform.Position;
        if (_count > 0)
        {
            var last = _points[(_first + _count - 1) % _points.Length].Position;
            if (Vector3.DistanceSquared(last, position) < MinPointDistance * MinPointDistance) return;
        }
        if (_count == _points.Length) Grow();
        _points[(_first + _count) % _points.Length] = new TrailPoint(position, now);
        _count++;
    }

    private void Grow()
    {
        var bigger = new TrailPoint[_points.Length * 2];
        for (int i = 0; i < _count; i++) bigger[i] = _points[(_first + i) % _points.Length];
        _points = bigger;
        _first = 0;
    }
}
