using System.Diagnostics;
using System.Numerics;
using Kickabout.Engine;
using Kickabout.Engine.Content;
using Kickabout.Engine.Physics;
using Kickabout.Game;
using Kickabout.Game.Gameplay.Npcs;

namespace Kickabout.Bench;

/// <summary>
/// Ten defenders from the authored template: whole frames (behaviours, navigation, animation,
/// physics of the kinematic limbs) while they walk a shared patrol route, while they chase a ball
/// that keeps ahead of them, and once they lie as ragdolls. Reports time and managed allocation
/// per frame of each phase.
/// </summary>
public static class DefenderBenchmark
{
    private const int Defenders = 10, WarmUp = 120, Measured = 600;
    private const float Frame = 1f / 60f;

    public static int Run(string[] args)
    {
        var defenders = string.Join(",", Enumerable.Range(0, Defenders).Select(i =>
            $$"""{ "template": "Defender", "name": "D{{i}}", "position": [{{-9 + 2 * i}}, 0, {{-10 - (i % 3)}}] }"""));
        var targets = string.Join(",", Enumerable.Range(0, Defenders).Select(i => $$"""{ "ref": "D{{i}}", "component": "Defender" }"""));
        var content = new MemoryContentSource(FolderContentSource.FindDefault())
            .AddTemplate("Control", """{ "name": "Control", "components": [ { "type": "GameManager" } ] }""")
            .AddScene("Defenders", $$"""
                { "objects": [
                  { "name": "Ground", "layer": "Ground", "position": [0, -0.5, 150], "components": [ { "type": "BoxCollider", "fields": { "size": [60, 1, 400] } } ] },
                  { "name": "Walkable", "position": [0, 0, 150], "components": [ { "type": "NavSurface", "fields": { "size": [58, 398] } } ] },
                  { "name": "Ball", "layer": "Ball", "position": [0, 0.3, 0], "components": [
                    { "type": "Rigidbody", "fields": { "mass": 0.43, "isKinematic": true } },
                    { "type": "SphereCollider", "fields": { "radius": 0.3 } },
                    { "type": "Player", "fields": { "inputConfg": "InputConfig" } } ] },
                  { "name": "Goal", "position": [0, 0, 320], "components": [ { "type": "Goal" } ] },
                  { "name": "Route", "components": [ { "type": "Waypoints", "fields": { "targets": [ {{targets}} ] } } ], "children": [
                    { "name": "A", "position": [-8, 0, -14] }, { "name": "B", "position": [8, 0, -14] }, { "name": "C", "position": [0, 0, -6] } ] },
                  {{defenders}}
                ] }
                """);
        using var runtime = new GameRuntime(new GameRuntimeOptions { Content = content, Types = GameSetup.RegisterTypes(new ContentTypes()), Seed = 1, LogToStandardError = false });
        runtime.Scenes.LoadNow("Defenders");
        var ball = runtime.FindObject("Ball")!.Transform;
        var all = new List<Defender>();
        runtime.FindAll(all);

        for (int i = 0; i < WarmUp; i++) runtime.Step(Frame);
        Report("defenders patrol", runtime, () => { });

        // The ball runs ahead at 9 units a second: the defenders (8) chase it without catching it.
        GameManager.Instance!.InitDefenders();
        ball.Position = new Vector3(0, 0.3f, 12);
        for (int i = 0; i < WarmUp; i++) { runtime.Step(Frame); ball.Position += new Vector3(0, 0, 9f * Frame); }
        Report("defenders chase", runtime, () => ball.Position += new Vector3(0, 0, 9f * Frame));
        int awake = 0;
        foreach (var d in all) if (d.move && !d.tackle) awake++;
        Console.WriteLine($"defenders chasing at the end: {awake}");

        foreach (var d in all)
        {
            d.RagdollReady();
        }
        for (int i = 0; i < 60; i++) runtime.Step(Frame);
        Report("defenders fallen", runtime, () => { });
        int asleep = 0;
        foreach (var d in all)
            foreach (var b in d.ragdoll!.ragdollRigidbodys)
                if (b.IsSleeping) asleep++;
        Console.WriteLine($"defenders limb bodies asleep after the fallen frames: {asleep} of {Defenders * all[0].ragdoll!.ragdollRigidbodys.Count}");
        return 0;
    }

    private static void Report(string name, GameRuntime runtime, Action eachFrame)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Measured; i++)
        {
            runtime.Step(Frame);
            eachFrame();
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{name} frame bytes allocated: {bytes / Measured}");
        Console.WriteLine($"{name} frame ms: {sw.Elapsed.TotalMilliseconds / Measured:F4}");
    }
}
