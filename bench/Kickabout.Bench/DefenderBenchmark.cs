using System.Numerics;
using System.Text;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Game;
using Kickabout.Game.Scripts.Gameplay.Npcs;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Bench;

/// <summary>
/// Defenders from the authored template, whole frames (behaviours, navigation, animation, physics
/// of the limbs): 10 walking a shared patrol route; 10, 50, 100 and 200 chasing a ball that keeps
/// ahead of them (they bunch up behind it, limbs among limbs); 100 falling as ragdolls at once.
/// Prints the median and spread of each, the slope of log time over log count of the chase (1 is
/// linear growth), and the most any chase frame allocated.
/// </summary>
public static class DefenderBenchmark
{
    private static readonly int[] Counts = [10, 50, 100, 200];
    private const int Runs = 5, FramesPerRun = 120, ChaseLeadIn = 60;
    private const float Frame = 1f / 60f;
    private const float BallSpeed = 9f; // a defender runs at 8: the chase never ends in a tackle

    public static int Run(string[] args)
    {
        WarmUp();

        using (var patrol = new DefenderScene(10))
        {
            Measure.Print("defenders 10 patrol ms", Measure.Runs(Runs, () => Measure.MillisecondsPerFrame(FramesPerRun, patrol.Step)));
        }

        var times = new double[Counts.Length];
        long allocMax = 0;
        for (int k = 0; k < Counts.Length; k++)
        {
            using var scene = new DefenderScene(Counts[k]);
            scene.StartChase();
            for (int i = 0; i < ChaseLeadIn; i++) scene.Step();
            Console.WriteLine($"defenders {Counts[k]} chasing: {scene.Chasing()}");
            var sample = Measure.Runs(Runs, () =>
            {
                var ms = Measure.MillisecondsPerFrame(FramesPerRun, () =>
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    scene.Step();
                    allocMax = Math.Max(allocMax, GC.GetAllocatedBytesForCurrentThread() - before);
                });
                return ms;
            });
            Measure.Print($"defenders {Counts[k]} chase ms", sample);
            times[k] = sample.Median;
        }
        Measure.Print("defenders growth exponent", GrowthExponent(Counts, times), "F3");
        Measure.Print("defenders chase frame alloc bytes max", allocMax, "F0");

        var falling = Measure.Runs(Runs, () =>
        {
            using var scene = new DefenderScene(100);
            scene.StartChase();
            for (int i = 0; i < ChaseLeadIn; i++) scene.Step();
            scene.FallAll();
            return Measure.MillisecondsPerFrame(FramesPerRun, scene.Step);
        });
        Measure.Print("defenders 100 falling ms", falling);
        return 0;
    }

    /// <summary>Least-squares slope of log(time) over log(count).</summary>
    private static double GrowthExponent(int[] counts, double[] times)
    {
        double mx = 0, my = 0;
        for (int i = 0; i < counts.Length; i++)
        {
            mx += Math.Log(counts[i]);
            my += Math.Log(times[i]);
        }
        mx /= counts.Length;
        my /= counts.Length;
        double sxy = 0, sxx = 0;
        for (int i = 0; i < counts.Length; i++)
        {
            double dx = Math.Log(counts[i]) - mx;
            sxy += dx * (Math.Log(times[i]) - my);
            sxx += dx * dx;
        }
        return sxy / sxx;
    }

    /// <summary>Patrol, chase and fall, scene after scene, until the runtime has settled its code.</summary>
    private static void WarmUp()
    {
        DefenderScene? scene = null;
        int frame = 0;
        Measure.WarmUp(() =>
        {
            if (scene is null || frame == 600)
            {
                scene?.Dispose();
                scene = new DefenderScene(10);
                frame = 0;
            }
            if (frame == 120) scene.StartChase();
            if (frame == 420) scene.FallAll();
            scene.Step();
            frame++;
        });
        scene?.Dispose();
        Measure.Settle();
    }

    /// <summary>A long pitch with a ball, a goal far ahead, and <c>n</c> defenders in rows of ten behind the ball, all on one patrol route.</summary>
    private sealed class DefenderScene : IDisposable
    {
        private readonly GameRuntime _runtime;
        private readonly Transform _ball;
        private readonly List<Defender> _defenders = new();
        private bool _chasing;

        public DefenderScene(int n)
        {
            var defenders = new StringBuilder();
            var targets = new StringBuilder();
            for (int i = 0; i < n; i++)
            {
                if (i > 0) { defenders.Append(','); targets.Append(','); }
                defenders.Append($$"""{ "template": "Defender", "name": "D{{i}}", "position": [{{-9 + 2 * (i % 10)}}, 0, {{-10 - 2 * (i / 10) - (i % 3) * 0.5f}}], "overrides": [ { "path": "", "component": "Defender", "fields": { "seekDistance": 500 } } ] }""");
                targets.Append($$"""{ "ref": "D{{i}}", "component": "Defender" }""");
            }
            var content = new MemoryContentSource(FolderContentSource.FindDefault())
                .AddTemplate("Control", """{ "name": "Control", "components": [ { "type": "GameManager" } ] }""")
                .AddScene("Defenders", $$"""
                    { "objects": [
                      { "name": "Ground", "layer": "Ground", "position": [0, -0.5, 170], "components": [ { "type": "BoxCollider", "fields": { "size": [60, 1, 460] } } ] },
                      { "name": "Walkable", "position": [0, 0, 170], "components": [ { "type": "NavSurface", "fields": { "size": [58, 458] } } ] },
                      { "name": "Ball", "layer": "Ball", "position": [0, 0.3, 0], "components": [
                        { "type": "Rigidbody", "fields": { "mass": 0.43, "isKinematic": true } },
                        { "type": "SphereCollider", "fields": { "radius": 0.3 } },
                        { "type": "Player", "fields": { "inputConfg": "InputConfig" } } ] },
                      { "name": "Goal", "position": [0, 0, 390], "components": [ { "type": "Goal" } ] },
                      { "name": "Route", "components": [ { "type": "Waypoints", "fields": { "targets": [ {{targets}} ] } } ], "children": [
                        { "name": "A", "position": [-8, 0, -14] }, { "name": "B", "position": [8, 0, -14] }, { "name": "C", "position": [0, 0, -6] } ] },
                      {{defenders}}
                    ] }
                    """);
            _runtime = new GameRuntime(new GameRuntimeOptions { Content = content, Types = GameSetup.RegisterTypes(new ContentTypes()), Seed = 1, LogToStandardError = false });
            _runtime.Scenes.LoadNow("Defenders");
            _ball = _runtime.FindObject("Ball")!.Transform;
            _runtime.FindAll(_defenders);
            _runtime.Step(Frame); // first frames: the defenders register with the session
            _runtime.Step(Frame);
        }

        /// <summary>Play starts and the ball runs ahead at 9 units a second.</summary>
        public void StartChase()
        {
            _runtime.MakeCurrent();
            GameManager.Instance!.InitDefenders();
            _ball.Position = new Vector3(0, 0.3f, 12);
            _chasing = true;
        }

        public void FallAll()
        {
            _runtime.MakeCurrent();
            foreach (var d in _defenders) d.RagdollReady();
        }

        public int Chasing()
        {
            int n = 0;
            foreach (var d in _defenders) if (d.move && !d.tackle) n++;
            return n;
        }

        public void Step()
        {
            _runtime.Step(Frame);
            if (_chasing) _ball.Position += new Vector3(0, 0, BallSpeed * Frame);
        }

        public void Dispose() => _runtime.Dispose();
    }
}
