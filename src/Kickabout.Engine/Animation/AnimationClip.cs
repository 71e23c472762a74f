namespace Kickabout.Engine.Animation;

/// <summary>
/// Keyframed motion of an object and its children, with events. Authored as JSON in
/// <c>content/animation/clips/NAME.json</c> and read by the content loader
/// (<see cref="AnimationContent.GetClip"/>):
/// <code>
/// { "length": 1.0, "loop": true,
///   "curves": [ { "path": "Hips/LegL", "property": "rotation", "interpolation": "smooth",
///                 "keys": [[0, [-25, 0, 0]], [0.5, [25, 0, 0]], [1, [-25, 0, 0]]] },
///               { "path": "", "property": "float", "name": "alpha", "keys": [[0, 0], [0.2, 1]] } ],
///   "events": [ { "time": 0.3, "function": "RagdollReady" } ] }
/// </code>
/// Clips are immutable and shared by every animator and player that uses them.
/// </summary>
public sealed class AnimationClip
{
    private readonly ClipCurve[] _curves;
    private readonly ClipEvent[] _events;

    public AnimationClip(string name, float length, bool loop, IEnumerable<ClipCurve> curves, IEnumerable<ClipEvent>? events = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length > 0f) || !float.IsFinite(length)) throw new ArgumentOutOfRangeException(nameof(length), length, "A clip lasts more than zero seconds.");
        Name = name;
        Length = length;
        Loop = loop;
        _curves = curves.ToArray();
        var sorted = (events ?? []).ToList();
        foreach (var e in sorted)
            if (e.Time < 0f || e.Time > length) throw new ArgumentOutOfRangeException(nameof(events), e.Time, $"Event '{e.Function}' lies outside the clip.");
        sorted.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        _events = sorted.ToArray();
    }

    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    /// <summary>Whether the clip repeats when its player or state does not say otherwise.</summary>
    public bool Loop { get; }

    public IReadOnlyList<ClipCurve> Curves => _curves;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<ClipEvent> Events => _events;

    internal ClipCurve[] CurveArray => _curves;

    internal ClipEvent[] EventArray => _events;

    public override string ToString() => $"clip '{Name}' ({Length} s{(Loop ? ", loop" : "")})";
}
