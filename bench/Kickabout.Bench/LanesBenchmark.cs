using System.Diagnostics;
using System.Globalization;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;
using Kickabout.Game;
using Kickabout.Game.Scripts.Gameplay.Npcs;

namespace Kickabout.Bench;

/// <summary>
/// The lane demo scene (two lanes of cars with loose balls) stepped headless with real physics.
/// Frames in which a lane sent a car onto the road, and those in which one left it, are counted
/// apart from those in which cars only drove; a running lane drives parked cars again and should
/// allocate in none of them.
/// </summary>
public static class LanesBenchmark
{
    public static int Run(string[] args)
    {
        const int measured = 720, runs = 5;
        using var host = new HeadlessHost(new GameRuntimeOptions
        {
            Content = FolderContentSource.FindDefault(),
            Types = GameSetup.RegisterTypes(new ContentTypes()),
            Seed = 1,
            LogToStandardError = false,
        });
        host.LoadScene("Demo_Lanes");
        var lanes = new List<CarSpawner>();
        host.Runtime.FindAll(lanes);
        long driveBytes = 0, spawnBytes = 0, removeBytes = 0, maxBytes = 0;
        int driveFrames = 0, spawnFrames = 0, removeFrames = 0;
        var watch = new Stopwatch();
        void Frame()
        {
            int before = NewestCars(lanes), carsBefore = CarCount(lanes);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            host.Step(1);
            watch.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (NewestCars(lanes) != before) { spawnBytes += bytes; spawnFrames++; }
            else if (CarCount(lanes) < carsBefore) { removeBytes += bytes; removeFrames++; }
            else { driveBytes += bytes; driveFrames++; }
            maxBytes = Math.Max(maxBytes, bytes);
        }
        Measure.WarmUp(Frame);
        driveBytes = spawnBytes = removeBytes = maxBytes = 0;
        driveFrames = spawnFrames = removeFrames = 0;
        var sample = Measure.Runs(runs, () =>
        {
            watch.Reset();
            for (int i = 0; i < measured; i++) Frame();
            return watch.Elapsed.TotalMicroseconds / measured;
        });

        var c = CultureInfo.InvariantCulture;
        Measure.Print("lanes_frame_us", sample, "F1");
        Console.WriteLine(string.Create(c, $"lanes_cars_made: {spawnFrames}"));
        Console.WriteLine(string.Create(c, $"lanes_drive_bytes_per_frame: {(driveFrames == 0 ? 0 : (double)driveBytes / driveFrames):F1}"));
        Console.WriteLine(string.Create(c, $"lanes_bytes_per_car_removed: {(removeFrames == 0 ? 0 : (double)removeBytes / removeFrames):F0}"));
        Console.WriteLine(string.Create(c, $"lanes_bytes_per_car_made: {(spawnFrames == 0 ? 0 : (double)spawnBytes / spawnFrames):F0}"));
        Console.WriteLine(string.Create(c, $"lanes_frame_alloc_bytes_max: {maxBytes}"));
        return 0;
    }

    private static int CarCount(List<CarSpawner> lanes)
    {
        int n = 0;
        for (int i = 0; i < lanes.Count; i++) n += lanes[i].Transform.ChildCount;
        return n;
    }

    /// <summary>A value that changes when any lane makes a car: the identity of each lane's newest child.</summary>
    private static int NewestCars(List<CarSpawner> lanes)
    {
        int hash = 0;
        for (int i = 0; i < lanes.Count; i++)
        {
            var t = lanes[i].Transform;
            if (t.ChildCount > 0) hash = hash * 31 + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(t.GetChild(t.ChildCount - 1));
        }
        return hash;
    }
}
