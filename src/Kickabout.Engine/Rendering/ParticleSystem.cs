using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Mathematics;

namespace Kickabout.Engine.Rendering;

/// <summary>
/// A burst of small particles thrown out from the object: glowing sparks or flat pieces of
/// confetti that tumble as they fall. Each <see cref="Emit"/> (and each enabling, when
/// <see cref="PlayOnEnable"/>) throws <see cref="BurstCount"/> of them into a cone around the
/// object's up axis (a burst on enabling waits for the next frame step, where the object stands
/// by then); they fly with gravity and air drag in game time, so slow motion slows them
/// too, and fade at the end of their life. With <see cref="DestroyWhenDone"/> the object goes
/// once the last one has faded. Its own random generator keeps the game's sequence untouched.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private Particle[] _particles = [];
    private int _count;
    private GameRandom? _random;
    private bool _emitted;
    private bool _burstPending;

    /// <summary>What the particles look like: sparks or confetti.</summary>
    [field: Authored("look")] public ParticleLook Look { get; set; } = ParticleLook.Spark;

    /// <summary>Particles thrown out by one burst.</summary>
    [field: Authored("burstCount")] public int BurstCount { get; set; } = 30;

    /// <summary>Most particles alive at once; a burst beyond it throws fewer.</summary>
    [field: Authored("maxParticles")] public int MaxParticles { get; set; } = 400;

    /// <summary>Seconds a particle lives, from x to y.</summary>
    [field: Authored("lifetime")] public Vector2 Lifetime { get; set; } = new(0.6f, 1.2f);

    /// <summary>Launch speed in world units per second, from x to y.</summary>
    [field: Authored("speed")] public Vector2 Speed { get; set; } = new(2f, 5f);

    /// <summary>Size (edge or diameter) in world units, from x to y.</summary>
    [field: Authored("size")] public Vector2 Size { get; set; } = new(0.1f, 0.2f);

    /// <summary>Half-angle of the launch cone around the object's up axis, in degrees (180: all round).</summary>
    [field: Authored("spread")] public float Spread { get; set; } = 60f;

    /// <summary>Multiple of gravity pulling the particles down (confetti floats at a fraction).</summary>
    [field: Authored("gravityScale")] public float GravityScale { get; set; } = 1f;

    /// <summary>Air drag per second: the share of speed lost in a second, roughly.</summary>
    [field: Authored("drag")] public float Drag { get; set; } = 1f;

    /// <summary>Colours picked at random, one per particle.</summary>
    [field: Authored("colors")] public Color[] Colors { get; set; } = [Color.White];

    /// <summary>Whether enabling the object throws a burst.</summary>
    [field: Authored("playOnEnable")] public bool PlayOnEnable { get; set; } = true;

    /// <summary>Destroy the object once a burst has played out (for one-shot effects made from templates).</summary>
    [field: Authored("destroyWhenDone")] public bool DestroyWhenDone { get; set; }

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => _count;

    /// <summary>Live particle <paramref name="index"/>, 0 to <see cref="ParticleCount"/> - 1, for the renderer.</summary>
    public ref readonly Particle GetParticle(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return ref _particles[index];
    }

    /// <summary>Throws <paramref name="count"/> particles (the burst count when not given) from where the object is now.</summary>
    public void Emit(int count = -1)
    {
        if (count < 0) count = BurstCount;
        Prepare();
        var random = _random!;
        var origin = Transform.Position;
        var up = Transform.Up;
        var rotation = Transform.Rotation;
        float cosSpread = MathF.Cos(Math.Clamp(Spread, 0f, 180f) * MathEx.Deg2Rad);
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            // A direction in the cone: uniform over its cap of the sphere.
            float z = cosSpread + (1f - cosSpread) * random.Range(0f, 1f);
            float a = random.Range(0f, MathF.PI * 2f);
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            var local = new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
            var direction = Vector3.Transform(local, rotation);
            if (direction.LengthSquared() < 1e-6f) direction = up;
            ref var p = ref _particles[_count++];
            p.Position = origin;
            p.Velocity = direction * random.Range(Speed.X, MathF.Max(Speed.X, Speed.Y));
            p.Life = random.Range(Lifetime.X, MathF.Max(Lifetime.X, Lifetime.Y));
            p.Age = 0f;
            p.Size = random.Range(Size.X, MathF.Max(Size.X, Size.Y));
            p.Color = Colors.Length == 0 ? Color.White : Colors[(int)(random.NextUInt() % (uint)Colors.Length)];
            p.Axis = Vector3.Normalize(new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f)) + new Vector3(0.01f, 0, 0));
            p.Angle = random.Range(0f, MathF.PI * 2f);
            p.Spin = random.Range(4f, 12f) * (random.NextUInt() % 2 == 0 ? 1f : -1f);
        }
        _emitted = true;
    }

    /// <summary>Drops every particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Makes the particle store and the random generator, once: a burst in the middle of play allocates nothing.</summary>
    private void Prepare()
    {
        if (_particles.Length < MaxParticles) Array.Resize(ref _particles, Math.Max(MaxParticles, 1));
        _random ??= new GameRandom(SeedFor(SceneObject.Name));
    }

    /// <inheritdoc/>
    protected override void OnCreated() => Prepare();

    // The burst waits for the frame step, so that whoever made the object has placed it by then.
    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        RenderRegistry.Of(Runtime).Add(this);
        _burstPending = PlayOnEnable;
    }

    /// <inheritdoc/>
    protected override void OnDisabled()
    {
        RenderRegistry.Of(Runtime).Remove(this);
        Clear();
    }

    /// <summary>Moves the particles by this frame's game time (step 5) and lets the dead ones go.</summary>
    protected override void OnFrame()
    {
        if (_burstPending)
        {
            _burstPending = false;
            Emit();
            return;
        }
        float dt = Runtime.Time.DeltaTime;
        if (dt > 0f && _count > 0)
        {
            var gravity = PhysicsGravity * GravityScale;
            float keep = MathF.Exp(-MathF.Max(Drag, 0f) * dt);
            for (int i = 0; i < _count; i++)
            {
                ref var p = ref _particles[i];
                p.Age += dt;
                if (p.Age >= p.Life)
                {
                    _particles[i] = _particles[--_count];
                    i--;
                    continue;
                }
                p.Velocity = (p.Velocity + gravity * dt) * keep;
                p.Position += p.Velocity * dt;
                p.Angle += p.Spin * dt;
            }
        }
        if (DestroyWhenDone && _emitted && _count == 0) SceneObject.Destroy();
    }

    // perf: a property, not a static field. Under Native AOT a static field that the compiler does
    // not fill in ahead of time (it did not fill in this one) is set by the class constructor on
    // first use, and running that allocates 40 bytes: it came with the first particles, in a
    // steady frame of play.
    private static Vector3 PhysicsGravity => new(0f, -9.81f, 0f);

    private static int SeedFor(string name)
    {
        // A fixed hash (string.GetHashCode differs between runs).
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        return (int)h;
    }

    /// <summary>One particle: where it is, how it moves and looks, and how long it has left.</summary>
    public struct Particle
    {
        /// <summary>World position.</summary>
        public Vector3 Position;
        /// <summary>World units per second.</summary>
        public Vector3 Velocity;
        /// <summary>The particle's colour.</summary>
        public Color Color;
        /// <summary>Edge or diameter in world units.</summary>
        public float Size;
        /// <summary>Seconds since it was thrown.</summary>
        public float Age;
        /// <summary>Seconds it lives in all.</summary>
        public float Life;
        /// <summary>Confetti tumbles about this axis by <see cref="Angle"/> radians.</summary>
        public Vector3 Axis;
        /// <summary>How far a piece of confetti has turned about its axis, in radians.</summary>
        public float Angle;
        /// <summary>How fast a piece of confetti turns, in radians per second.</summary>
        public float Spin;

        /// <summary>Opacity: full for most of its life, fading over the last quarter.</summary>
        public readonly float Fade => Life <= 0f ? 0f : Math.Clamp((Life - Age) / (Life * 0.25f), 0f, 1f);
    }
}
