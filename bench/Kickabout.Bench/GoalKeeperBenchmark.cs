using System.Diagnostics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;
using Kickabout.Game;
using Kickabout.Game.Scripts.Gameplay;
using Kickabout.Game.Scripts.Gameplay.Npcs;

namespace Kickabout.Bench;

/// <summary>
/// The goalkeeper demo pitch, whole frames: the keeper shuffles and then holds while the ball flies
/// high over the goal mouth, so that its dive test (the ray cast included) runs every frame
/// without a dive; then after a dive, with the ragdoll down. Figures are for the whole frame of
/// that scene.
/// </summary>
public static class GoalKeeperBenchmark
{
    public static int Run(string[] args)
    {
        const int warmUp = 120, measured = 600, runs = 5;
        using var host = new HeadlessHost(new GameRuntimeOptions
        {
            Content = FolderContentSource.FindDefault(),
            Types = GameSetup.RegisterTypes(new ContentTypes()),
            LogToStandardError = false,
            Seed = 1,
        });
        host.LoadScene("Demo_GoalKeeper");
        host.Step(warmUp);
        var keeper = host.Runtime.FindFirst<GoalKeeper>()!;
        var ball = host.Runtime.FindFirst<Player>()!;
        var body = ball.GetComponent<Kickabout.Engine.Physics.Rigidbody>()!;
        body.UseGravity = false;

        long bytes = 0;
        var sw = new Stopwatch();
        void Airborne()
        {
            // In the air inside the dive zone, flying up and away from every trigger.
            ball.Transform.Position = new System.Numerics.Vector3(0, 30, 23.5f);
            body.Velocity = new System.Numerics.Vector3(0, 1, 0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Start();
            host.Step(1);
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Measure.WarmUp(Airborne);
        bytes = 0;
        var sample = Measure.Runs(runs, () =>
        {
            sw.Reset();
            for (int i = 0; i < measured; i++) Airborne();
            return sw.Elapsed.TotalMilliseconds / measured;
        });

        Console.WriteLine($"goalkeeper frame bytes allocated: {bytes / (runs * measured)}");
        Measure.Print("goalkeeper frame ms", sample);

        // Then a shot at the goal: the keeper dives, and its ragdoll settles.
        body.UseGravity = true;
        ball.Transform.Position = new System.Numerics.Vector3(-1.5f, 1.2f, 22.5f);
        body.Velocity = new System.Numerics.Vector3(0, 2, 12);
        for (int i = 0; i < 60 && !keeper.isJumped; i++) host.Step(1);
        host.Step(warmUp);
        long beforeFallen = GC.GetAllocatedBytesForCurrentThread();
        host.Step(measured);
        long fallenBytes = GC.GetAllocatedBytesForCurrentThread() - beforeFallen;
        Console.WriteLine($"goalkeeper dived: {(keeper.isJumped ? 1 : 0)}");
        Console.WriteLine($"goalkeeper fallen frame bytes allocated: {fallenBytes / measured}");
        return 0;
    }
}
