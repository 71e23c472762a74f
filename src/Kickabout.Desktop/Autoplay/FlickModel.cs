using System.Numerics;
using Kickabout.Engine.Core;
using Kickabout.Engine.Physics;
using Kickabout.Game.Scripts.Config;
using Kickabout.Game.Scripts.Gameplay;

namespace Kickabout.Desktop.Autoplay;

/// <summary>
/// How a flick sends the ball, as a player learns it from playing: the kick the ball's tuning
/// makes of a stroke (its speed and direction, and the lift of a fast forward one), and the
/// flight that follows under gravity and the ball's drag until it is back on the turf. Built for
/// one ball; allocates nothing after that.
/// </summary>
public sealed class FlickModel
{
    /// <summary>
    /// The share of a steady stroke's speed that the joystick measures at the release (it takes
    /// the velocity over the last tenth of a second of samples, which the stroke's first frames
    /// leave short).
    /// </summary>
    public const float Measured = 0.95f;

    private const float Step = 0.02f;
    private const int MaxSteps = 400;

    private readonly InputConfig _config;
    private readonly float _mass;
    private readonly float _drag;
    private readonly Vector3 _gravity;
    private readonly float _radius;

    private FlickModel(InputConfig config, float mass, float drag, Vector3 gravity, float radius)
    {
        _config = config;
        _mass = mass;
        _drag = drag;
        _gravity = gravity;
        _radius = radius;
    }

    /// <summary>The model of <paramref name="ball"/>, or null when it has no tuning or no body.</summary>
    public static FlickModel? Of(Player ball, GameRuntime runtime)
    {
        if (ball.inputConfg is not { } config || ball.GetComponent<Rigidbody>() is not { } body) return null;
        float radius = ball.GetComponent<SphereCollider>() is { } sphere ? sphere.Radius * MathF.Abs(ball.Transform.LossyScale.X) : 0.3f;
        return new FlickModel(config, body.Mass, body.Drag, PhysicsWorld.For(runtime).Gravity, radius);
    }

    /// <summary>
    /// The ball's velocity (world) right after a stroke of <paramref name="stroke"/> screen widths a
    /// second in the stick's directions (x right, y up), the stick's up facing
    /// <paramref name="goalFrame"/>; zero when it is no kick. Counted: whether the kick counts (it is
    /// forward and fast enough to be lifted).
    /// </summary>
    public Vector3 Kick(Vector2 stroke, Quaternion goalFrame, out bool counted)
    {
        counted = false;
        var swipe = _config.swipe;
        var s = stroke * (Measured * swipe.time * Player.swipeDeltaMultiple);
        float m = s.Length();
        float e = _config.inputReleaseCurve.Evaluate(MathF.Min(m, 1f));
        if (!(e > swipe.minDistance) || m < 1e-5f) return Vector3.Zero;
        float t = swipe.minDistance == swipe.maxDistance ? 0f : Math.Clamp((e - swipe.minDistance) / (swipe.maxDistance - swipe.minDistance), 0f, 1f);
        float speed = swipe.minSpeed + (swipe.maxSpeed - swipe.minSpeed) * t;
        var dir = s / m;
        var velocity = Vector3.Transform(new Vector3(speed * dir.X, 0, speed * dir.Y), goalFrame);
        float f = speed * dir.Y;
        if (!(f > swipe.minSpeedForUpForce)) return velocity;
        counted = true;
        float u = swipe.minSpeedForUpForce == swipe.maxSpeedForUpForce ? 0f
            : Math.Clamp((f - swipe.minSpeedForUpForce) / (swipe.maxSpeedForUpForce - swipe.minSpeedForUpForce), 0f, 1f);
        float theta = 90f * (swipe.minUpForceAngle + (swipe.maxUpForceAngle - swipe.minUpForceAngle) * u) * MathF.PI / 180f;
        var lift = new Vector3(0, MathF.Sin(theta), MathF.Cos(theta)) * (u * swipe.upForceFactor * Player.swipeUpForceMultiple);
        return velocity + lift / MathF.Max(_mass, 1e-3f);
    }

    /// <summary>How far over the ground a ball kicked from the turf with <paramref name="velocity"/> flies before it is down again.</summary>
    public float Landing(Vector3 velocity) => Profile(velocity, 1f, Span<float>.Empty);

    /// <summary>
    /// The flight of a ball kicked from the turf with <paramref name="velocity"/>: how high its
    /// underside is above the turf every <paramref name="step"/> of its way over the ground (into
    /// <paramref name="heights"/>, 0 from where it is down again), and how far it flies.
    /// </summary>
    public float Profile(Vector3 velocity, float step, Span<float> heights)
    {
        heights.Clear();
        if (velocity.Y <= 0f) return 0f;
        var p = Vector3.Zero; // the underside, from where it left the turf
        var v = velocity;
        float damp = 1f / (1f + _drag * Step);
        for (int i = 0; i < MaxSteps; i++)
        {
            v = (v + _gravity * Step) * damp;
            var next = p + v * Step;
            float along = new Vector2(next.X, next.Z).Length();
            if (next.Y <= 0f) return along;
            // The heights passed in this step, from the step's low end (a safe reading of the arc).
            int from = (int)MathF.Ceiling(new Vector2(p.X, p.Z).Length() / step), to = (int)(along / step);
            for (int k = Math.Max(from, 0); k <= to && k < heights.Length; k++) heights[k] = MathF.Min(p.Y, next.Y);
            p = next;
        }
        return new Vector2(p.X, p.Z).Length();
    }

    /// <summary>The ball's radius.</summary>
    public float Radius => _radius;
}
