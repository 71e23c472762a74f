/*
 * Times the same simulation twice, once through the engine's components and once in a bare Jitter2
 * world, and then times path queries. Run warms up both sides, measures them in alternating
 * rounds, repeats the engine side with contact handlers and finishes with NavQuery. RunEngine and
 * RunRaw each build a fresh world per call, take walls from Pen and bodies from BodySpec, and step
 * past a settling phase before they measure. A setting changed on one side has to change on the
 * other too, or the ratio no longer compares like with like.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Mathematics;
using Kickabout.Engine.Navigation;
using Kickabout.Engine.Physics;

namespace Kickabout.Bench;

/// <summary>
/// The physics layer against raw Jitter2: 50 bodies (balls and crates) bouncing in a walled pen,
/// stepped through scene components and, in the same run, as bare Jitter2 bodies with the same
/// shapes and settings. Also the managed allocation per physics frame and a navigation query on a
/// surface of about 100 triangles.
/// </summary>
public static class PhysicsBenchmark
{
    /// <summary>
    /// At 0.02 s a step, the 1500 unmeasured steps simulate 30 s and the 600 measured ones 12 s.
    /// </summary>
    private const int Bodies = 50, WarmUp = 1500, Measured = 600, Rounds = 7;
    private const float Step = 0.02f;

    /// <summary>Counts what it hears, as a ball's grounded check would.</summary>
    private sealed class ContactCounter : Behaviour, IContactHandler
    {
        /// <summary>
        /// A running total, not the number of current contacts: a begin, two stays of 4 points and
        /// an end leave 1 + 8 - 1 = 8.
        /// </summary>
        public int Touches;

        public void OnContactBegin(CollisionInfo collision) => Touches++;

        public void OnContactStay(CollisionInfo collision) => Touches += collision.PointCount;

        public void OnContactEnd(CollisionInfo collision) => Touches--;
    }

    public static int Run(string[] args)
    {
        // Both sides' code settles first, on worlds of their own: the runtime compiles for the process.
        int warm = 0;
        // Only each eighth call simulates, and the handlers alternate: warm is 1 after the first
        // increment (1 % 16 == 1, with handlers), 9 at the next simulation (without), then 17
        // (with). Both variants of the engine side are therefore compiled before timing starts.
        Measure.WarmUp(() => { if (warm++ % 8 == 0) { RunEngine(warm % 16 == 1, out _, steps: 200); RunRaw(out _, steps: 200); } });
        // Starting at the largest long lets the first round's figure replace it; after that the
        // lowest round is kept, so the byte figures are minima while the times are medians.
        long bytesPerFrame = long.MaxValue, rawBytes = long.MaxValue;
        var (engine, raw) = Measure.Alternating(Rounds,
            () => { double ms = RunEngine(false, out long bytes); bytesPerFrame = Math.Min(bytesPerFrame, bytes); return ms; },
            () => { double ms = RunRaw(out long bytes); rawBytes = Math.Min(rawBytes, bytes); return ms; });
        long handlerBytes = long.MaxValue;
        var handlers = Measure.Runs(3, () => { double ms = RunEngine(true, out long bytes); handlerBytes = Math.Min(handlerBytes, bytes); return ms; });
        Measure.Print("physics engine ms per step", engine);
        Measure.Print("physics raw ms per step", raw);
        Measure.Print("physics overhead ratio", engine.Median / raw.Median, "F3");
        Console.WriteLine($"physics bytes per frame: {bytesPerFrame}");
        Console.WriteLine($"physics raw bytes per step: {rawBytes}");
        Measure.Print("physics with contact handlers on every body ms per step", handlers);
        Console.WriteLine($"physics with contact handlers bytes per frame: {handlerBytes}");
        NavQuery();
        return 0;
    }

    /// <summary>
    /// Derives a body from its index alone, so both worlds start alike. Bodies stand on a 10 by 5
    /// grid 2 units apart, at heights 1 to 3, and even indices are spheres. Index 37 gives x = 7, z
    /// = 3, hence position (5, 2, 2) and a box.
    /// </summary>
    private static (Vector3 Position, Vector3 Velocity, bool Sphere) BodySpec(int i)
    {
        int x = i % 10, z = i / 10;
        var position = new Vector3(-9 + x * 2f, 1f + (i % 3), -4 + z * 2f);
        var velocity = new Vector3(MathF.Sin(i * 1.7f) * 6f, 2f, MathF.Cos(i * 2.3f) * 6f);
        return (position, velocity, i % 2 == 0);
    }

    /// <summary>
    /// A floor whose top is at y = 0 and four walls with inner faces at x = ±12 and z = ±7, which
    /// leaves room around the starting grid of x from -9 to 9 and z from -4 to 4. There is no roof.
    /// </summary>
    private static readonly (Vector3 Centre, Vector3 Size)[] Pen =
    [
        (new Vector3(0, -0.5f, 0), new Vector3(24, 1, 14)),
        (new Vector3(-12.5f, 2, 0), new Vector3(1, 5, 14)),
        (new Vector3(12.5f, 2, 0), new Vector3(1, 5, 14)),
        (new Vector3(0, 2, -7.5f), new Vector3(24, 5, 1)),
        (new Vector3(0, 2, 7.5f), new Vector3(24, 5, 1)),
    ];

    /// <summary>
    /// Returns milliseconds per frame over the given steps. The settling phase runs in full even
    /// when the caller asks for only 200 steps, and building the scene is outside both the time and
    /// the byte count.
    /// </summary>
    private static double RunEngine(bool withHandlers, out long bytesPerFrame, int steps = Measured)
    {
        using var runtime = new GameRuntime(new GameRuntimeOptions { Content = FolderContentSource.FindDefault(), LogToStandardError = false, Seed = 1 });
        var world = PhysicsWorld.For(runtime);
        // The raw world has deactivation off as well; bodies falling asleep on one side only would
        // make its steps cheaper.
        world.AllowSleeping = false;
        foreach (var (centre, size) in Pen)
        {
            var wall = runtime.CreateObject("Wall");
            wall.Transform.Position = centre;
            var box = wall.AddComponent<BoxCollider>();
            box.Size = size;
            box.Restitution = 0.8f;
        }
        for (int i = 0; i < Bodies; i++)
        {
            var (position, velocity, sphere) = BodySpec(i);
            var obj = runtime.CreateObject($"Body {i}");
            obj.Transform.Position = position;
            Collider c = sphere ? obj.AddComponent<SphereCollider>() : obj.AddComponent<BoxCollider>();
            c.Restitution = 0.8f;
            var rb = obj.AddComponent<Rigidbody>();
            rb.Velocity = velocity;
            if (withHandlers) obj.AddComponent<ContactCounter>();
        }

        for (int i = 0; i < WarmUp; i++) runtime.Step(Step);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++) runtime.Step(Step);
        sw.Stop();
        // Counts this thread's allocations only, and the integer division drops fractions: fewer
        // than 600 bytes over 600 steps reports 0.
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / steps;
        // The time is divided by frames, so it is a time per physics step only if each frame ran
        // exactly one. A different count would spoil the comparison, so it throws instead of
        // reporting.
        if (world.StepCount != WarmUp + steps) throw new InvalidOperationException($"expected one physics step per frame, ran {world.StepCount}");
        return sw.Elapsed.TotalMilliseconds / steps;
    }

    private static double RunRaw(out long bytesPerStep, int steps = Measured)
    {
        // Solved as the engine's world is, so the ratio measures the adapter and not the mode.
        using var world = new World { AllowDeactivation = false, SubstepCount = 1, SolveMode = SolveMode.Deterministic };
        foreach (var (centre, size) in Pen)
        {
            var wall = world.CreateRigidBody();
            wall.AddShape(new BoxShape(size.X, size.Y, size.Z));
            wall.MotionType = Jitter2.Dynamics.MotionType.Static;
            wall.Position = centre;
            wall.Restitution = 0.8f;
            wall.Friction = 0.4f;
        }
        // With Step = 0.02 this is 0.001 / 1.001, about 0.000999; one minus it equals 1 / (1 +
        // 0.05 * Step).
        float linear = 0f, angular = 0.05f * Step / (1f + 0.05f * Step);
        for (int i = 0; i < Bodies; i++)
        {
            var (position, velocity, sphere) = BodySpec(i);
            var body = world.CreateRigidBody();
            body.AddShape(sphere ? new SphereShape(0.5f) : new BoxShape(1f));
            // Comes after AddShape, which sets mass and inertia from the shape itself; this gives
            // spheres and boxes the same mass of 1.
            body.SetMassInertia(1f);
            body.Position = position;
            body.Velocity = velocity;
            body.Restitution = 0.8f;
            body.Friction = 0.4f;
            body.Damping = (linear, angular);
        }
        // The false turns off Jitter2's multithreading, which keeps the work on the thread whose
        // allocations are counted below.
        for (int i = 0; i < WarmUp; i++) world.Step(Step, false);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++) world.Step(Step, false);
        sw.Stop();
        bytesPerStep = (GC.GetAllocatedBytesForCurrentThread() - before) / steps;
        return sw.Elapsed.TotalMilliseconds / steps;
    }

    private static void NavQuery()
    {
        using var runtime = new GameRuntime(new GameRuntimeOptions { LogToStandardError = false, Seed = 1 });
        var surface = runtime.CreateObject("Pitch").AddComponent<NavSurface>();
        surface.Size = new Vector2(40, 60);
        for (int i = 0; i < 16; i++)
        {
            var carve = runtime.CreateObject($"Obstacle {i}");
            // Four columns 8 apart and four rows 13 apart, with odd columns shifted by 3. Obstacle
            // 5 lands at x = -12 + 8 = -4 and z = -22 + 13 + 3 = -6.
            carve.Transform.Position = new Vector3(-12 + (i % 4) * 8f, 0, -22 + (i / 4) * 13f + (i % 2) * 3f);
            carve.AddComponent<NavCarve>().Size = new Vector2(3, 2);
        }
        var nav = NavigationWorld.For(runtime);
        var corners = new List<Vector3>(64);
        int triangles = nav.Mesh.TriangleCount;
        var random = new GameRandom(3);
        var ends = new Vector3[256];
        // The fixed seed makes the end points the same in each process. They keep 1 unit inside
        // half the surface's size of 40 by 60, and may fall on an obstacle.
        for (int i = 0; i < ends.Length; i++) ends[i] = new Vector3(random.Range(-19f, 19f), 0, random.Range(-29f, 29f));

        int q = 0;
        // The mask wraps the index at 256, so q = 40 pairs point 40 with 283 & 255 = 27. The two
        // indices differ by 6q + 3, which is odd, so they are never equal. The corners list is
        // reused across queries.
        Measure.WarmUp(() => { nav.FindPath(ends[q & 255], ends[(q * 7 + 3) & 255], corners); q++; });
        const int queries = 20000, runs = 5;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Milliseconds times 1000 gives microseconds. q carries on from the warm-up, so the runs
        // don't all start at the same pair.
        var sample = Measure.Runs(runs, () => 1000.0 * Measure.MillisecondsPerFrame(queries, () => { nav.FindPath(ends[q & 255], ends[(q * 7 + 3) & 255], corners); q++; }));
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"nav surface triangles: {triangles}");
        Measure.Print("nav query us", sample, "F2");
        Console.WriteLine($"nav query bytes: {bytes / (runs * queries)}");
    }
}
