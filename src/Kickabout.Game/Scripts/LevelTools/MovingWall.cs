using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;

namespace Kickabout.Game.Scripts.LevelTools;

/// <summary>
/// A wall that slides to and fro: from where it was placed to <see cref="travel"/> away (in its
/// parent's axes) and back, once every <see cref="period"/> seconds of game time, easing in and
/// out at the ends. It starts <see cref="phase"/> of the way through its round (0 at the start
/// point, 0.5 at the far end) and moves from the sub-level's first frame, play tapped or not. A
/// kinematic body on the wall follows it, so the wall pushes the ball it runs into.
/// </summary>
public sealed class MovingWall : Behaviour
{
    /// <summary>From the start point to the far end, in the parent's axes (world units).</summary>
    [AuthoredRange(-1000, 1000)] public Vector3 travel = new(4f, 0f, 0f);

    /// <summary>Seconds for one round: there and back.</summary>
    [AuthoredRange(0.01, 10000)] public float period = 4f;

    /// <summary>Where in its round the wall starts, from 0 to 1.</summary>
    [AuthoredRange(-10000, 10000)] public float phase;

    private Vector3 _start;
    private float _time;

    protected override void OnCreated()
    {
        _start = Transform.LocalPosition;
        Transform.LocalPosition = PositionAt(0f);
    }

    protected override void OnFrame()
    {
        _time += Runtime.Time.DeltaTime;
        Transform.LocalPosition = PositionAt(_time);
    }

    /// <summary>The wall's local position <paramref name="seconds"/> after its first frame.</summary>
    public Vector3 PositionAt(float seconds)
    {
        if (period <= 0f) return _start + travel * Ease(phase);
        return _start + travel * Ease(seconds / period + phase);
    }

    /// <summary>0 at the start point, 1 at the far end, along a cosine: slow at both ends.</summary>
    private static float Ease(float round) => (1f - MathF.Cos(2f * MathF.PI * round)) / 2f;
}
