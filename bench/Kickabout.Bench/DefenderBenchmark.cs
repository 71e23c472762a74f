using System.Diagnostics;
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
/// of the limbs): 10 walking a shared patrol route; crowds of 100, 200, 400 and 800 on a walled
/// pitch chasing a ball down it, those in its way tackling and staying down as ragdolls that the
/// rest run past; 100 falling as ragdolls at once. The crowds are all
/// made first and stepped a round at a time, their order turned from round to round, so that
/// every count sees the same machine. Prints the median and spread of each, the slope of log time
/// over log count of the crowds (1 is linear growth, <c>defenders growth exponent</c>), the
/// slope from 400 to 800 alone, and the most any crowd frame allocated. <c>defenders --stages</c>
/// also says where the 800's frame goes.
/// </summary>
public static class DefenderBenchmark
{
    private static readonly int[] Counts = [100, 200, 400, 800];
    private const int Runs = 5, FramesPerRun = 120, ChaseLeadIn = 60;
    private const int Rounds = 7, FramesPerRound = 60, CrowdLeadIn = 150;
    private const float Frame = 1f / 60f;
    private const float BallSpeed = 9f; // a defender runs at 8: the chase never ends in a tackle

    public static int Run(string[] args)
    {
        bool stages = args.Contains("--stages");
        // `defenders --profile N` runs one crowd of N for a long while (to look at it with a profiler).
        int profileAt = Array.IndexOf(args, "--profile");
        if (profileAt >= 0 && profileAt + 1 < args.Length && int.TryParse(args[profileAt + 1], out int profiled)) return Profile(profiled);
        WarmUp();

        using (var patrol = new DefenderScene(10))
        {
            Measure.Print("defenders 10 patrol ms", Measure.Runs(Runs, () => Measure.MillisecondsPerFrame(FramesPerRun, patrol.Step)));
        }

        Crowds(stages);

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

    private static int Profile(int count)
    {
        using var scene = new CrowdScene(count);
        for (int i = 0; i < CrowdLeadIn; i++) scene.Step();
        Measure.Print($"defenders {count} chase ms", Measure.Runs(6, () => Measure.MillisecondsPerFrame(FramesPerRound, scene.Step)));
        return 0;
    }

    /// <summary>The crowds, made together and stepped in turn: time per frame by count and its growth.</summary>
    private static void Crowds(bool stages)
    {
        var scenes = new CrowdScene[Counts.Length];
        var figures = new List<double>[Counts.Length];
        long allocMax = 0;
        try
        {
            for (int k = 0; k < Counts.Length; k++)
            {
                scenes[k] = new CrowdScene(Counts[k]);
                figures[k] = new List<double>();
                for (int i = 0; i < CrowdLeadIn; i++) scenes[k].Step();
            }
            Measure.Settle();
            for (int round = 0; round < Rounds; round++)
                for (int j = 0; j < Counts.Length; j++)
                {
                    int k = (round + j) % Counts.Length;
                    var scene = scenes[k];
                    figures[k].Add(Measure.MillisecondsPerFrame(FramesPerRound, () =>
                    {
                        long before = GC.GetAllocatedBytesForCurrentThread();
                        scene.Step();
                        allocMax = Math.Max(allocMax, GC.GetAllocatedBytesForCurrentThread() - before);
                    }));
                }

            var medians = new double[Counts.Length];
            for (int k = 0; k < Counts.Length; k++)
            {
                var sample = new Sample(figures[k].ToArray());
                Measure.Print($"defenders {Counts[k]} chase ms", sample);
                Console.WriteLine($"defenders {Counts[k]} standing: {scenes[k].Chasing()}, down after tackles: {scenes[k].Tackled()}");
                medians[k] = sample.Median;
            }
            Measure.Print("defenders growth exponent", GrowthExponent(Counts, medians), "F3");
            Measure.Print("defenders growth exponent 400-800", GrowthExponent(Counts[2..], medians[2..]), "F3");
            Measure.Print("defenders chase frame alloc bytes max", allocMax, "F0");
            if (stages)
                foreach (var scene in scenes) Stages(scene);
        }
        finally
        {
            foreach (var scene in scenes) scene?.Dispose();
        }
    }

    /// <summary>Milliseconds a frame of a crowd spends in each stage's systems (behaviours and tasks are what is left).</summary>
    private static void Stages(CrowdScene scene)
    {
        var probe = new StageTimer(scene.Runtime);
        for (int i = 0; i < FramesPerRound * 2; i++)
        {
            probe.BeginFrame();
            scene.Step();
            probe.EndFrame();
        }
        foreach (var (name, ms) in probe.PerFrame()) Console.WriteLine($"defenders {scene.Count} stage {name} ms: {ms:F3}");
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

    /// <summary>Patrol, chase and fall, scene after scene, and a crowd, until the runtime has settled its code.</summary>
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
        using (var crowd = new CrowdScene(Counts[0]))
            Measure.WarmUp(crowd.Step);
        Measure.Settle();
    }

    private static GameRuntime MakeRuntime(string name, string scene)
    {
        var content = new MemoryContentSource(FolderContentSource.FindDefault())
            .AddTemplate("Control", """{ "name": "Control", "components": [ { "type": "GameManager" } ] }""")
            .AddScene(name, scene);
        var runtime = new GameRuntime(new GameRuntimeOptions { Content = content, Types = GameSetup.RegisterTypes(new ContentTypes()), Seed = 1, LogToStandardError = false });
        runtime.Scenes.LoadNow(name);
        return runtime;
    }

    /// <summary>
    /// A pitch 30 metres wide and 240 long between two walls, a ball with its goal at the far end,
    /// and <c>n</c> defenders: one in ten stands in rows of ten across the ball's way ahead of it,
    /// the rest in rows of ten behind it. The ball runs straight down the pitch at 9 metres a
    /// second (a defender runs at 8): those ahead tackle as it reaches them and stay down as
    /// ragdolls, the crowd behind chases it for good, past and over the fallen and along the
    /// walls. Every defender chases from the start.
    /// </summary>
    private sealed class CrowdScene : IDisposable
    {
        private readonly Transform _ball;
        private readonly List<Defender> _defenders = new();

        public CrowdScene(int n)
        {
            Count = n;
            var defenders = new StringBuilder();
            int ahead = n / 10;
            for (int i = 0; i < n; i++)
            {
                if (i > 0) defenders.Append(',');
                bool inTheWay = i < ahead;
                int k = inTheWay ? i : i - ahead;
                float x = -13.5f + 3f * (k % 10), z = inTheWay ? 30f + 6f * (k / 10) : -6f - 2.2f * (k / 10) - (k % 3) * 0.4f;
                defenders.Append($$"""{ "template": "Defender", "name": "D{{i}}", "position": [{{x}}, 0, {{z}}], "overrides": [ { "path": "", "component": "Defender", "fields": { "seekDistance": 500 } } ] }""");
            }
            Runtime = MakeRuntime("Crowd", $$"""
                { "objects": [
                  { "name": "Ground", "layer": "Ground", "position": [0, -0.5, 60], "components": [ { "type": "BoxCollider", "fields": { "size": [32, 1, 480] } } ] },
                  { "name": "WallLeft", "layer": "Obstacles", "position": [-15.5, 1, 60], "components": [ { "type": "BoxCollider", "fields": { "size": [1, 2, 480] } } ] },
                  { "name": "WallRight", "layer": "Obstacles", "position": [15.5, 1, 60], "components": [ { "type": "BoxCollider", "fields": { "size": [1, 2, 480] } } ] },
                  { "name": "Walkable", "position": [0, 0, 60], "components": [ { "type": "NavSurface", "fields": { "size": [30, 478] } } ] },
                  { "name": "Ball", "layer": "Ball", "position": [0, 0.3, 0], "components": [
                    { "type": "Rigidbody", "fields": { "mass": 0.43, "isKinematic": true } },
                    { "type": "SphereCollider", "fields": { "radius": 0.3 } },
                    { "type": "Player", "fields": { "inputConfg": "InputConfig" } } ] },
                  { "name": "Goal", "position": [0, 0, 290], "components": [ { "type": "Goal" } ] },
                  {{defenders}}
                ] }
                """);
            _ball = Runtime.FindObject("Ball")!.Transform;
            Runtime.FindAll(_defenders);
            Runtime.Step(Frame); // first frames: the defenders register with the session
            Runtime.Step(Frame);
            Runtime.MakeCurrent();
            GameManager.Instance!.InitDefenders();
        }

        public GameRuntime Runtime { get; }

        public int Count { get; }

        public void Step()
        {
            Runtime.Step(Frame);
            _ball.Position += new Vector3(0, 0, BallSpeed * Frame);
        }

        /// <summary>Defenders still on their feet, chasing.</summary>
        public int Chasing()
        {
            int n = 0;
            foreach (var d in _defenders) if (d.move && !d.tackle) n++;
            return n;
        }

        public int Tackled()
        {
            int n = 0;
            foreach (var d in _defenders) if (d.tackle) n++;
            return n;
        }

        public void Dispose() => Runtime.Dispose();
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
            _runtime = MakeRuntime("Defenders", $$"""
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

        public void Step()
        {
            _runtime.Step(Frame);
            if (_chasing) _ball.Position += new Vector3(0, 0, BallSpeed * Frame);
        }

        public void Dispose() => _runtime.Dispose();
    }

    /// <summary>Time between marks at the start and end of each stage's systems.</summary>
    private sealed class StageTimer
    {
        private static readonly FrameStage[] Timed = [FrameStage.Input, FrameStage.Physics, FrameStage.Navigation, FrameStage.Animation];
        private readonly GameRuntime _runtime;
        private readonly long[] _starts = new long[Timed.Length];
        private readonly long[] _totals = new long[Timed.Length + 1];
        private readonly List<(FrameStage Stage, Mark End)> _ends = new();
        private long _frameStart;
        private int _frames;

        public StageTimer(GameRuntime runtime)
        {
            _runtime = runtime;
            for (int i = 0; i < Timed.Length; i++)
            {
                runtime.AddSystemFirst(Timed[i], new Mark(this, i, start: true));
                var end = new Mark(this, i, start: false);
                runtime.AddSystem(Timed[i], end);
                _ends.Add((Timed[i], end));
            }
        }

        public void BeginFrame()
        {
            foreach (var (stage, end) in _ends)
            {
                _runtime.RemoveSystem(stage, end);
                _runtime.AddSystem(stage, end);
            }
            _frameStart = Stopwatch.GetTimestamp();
        }

        public void EndFrame()
        {
            long frame = Stopwatch.GetTimestamp() - _frameStart;
            long staged = 0;
            for (int i = 0; i < Timed.Length; i++) staged += _lastStage[i];
            _totals[^1] += frame - staged;
            _frames++;
        }

        private readonly long[] _lastStage = new long[Timed.Length];

        public IEnumerable<(string, double)> PerFrame()
        {
            for (int i = 0; i < Timed.Length; i++) yield return (Timed[i].ToString().ToLowerInvariant(), _totals[i] * 1000.0 / Stopwatch.Frequency / _frames);
            yield return ("rest (behaviours, tasks, loading)", _totals[^1] * 1000.0 / Stopwatch.Frequency / _frames);
        }

        private sealed class Mark(StageTimer timer, int index, bool start) : IFrameSystem
        {
            public void RunStage(FrameStage stage)
            {
                long now = Stopwatch.GetTimestamp();
                if (start) timer._starts[index] = now;
                else
                {
                    timer._lastStage[index] = now - timer._starts[index];
                    timer._totals[index] += now - timer._starts[index];
                }
            }
        }
    }
}
