using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Input;
using Kickabout.Game;

namespace Kickabout.Bench;

/// <summary>
/// The prototype demo scene with the mover running in circles under its follow camera, a
/// transform holder on the mover and the colour effect's camera; the debug window open over it.
/// Time and managed allocation of whole frames.
/// </summary>
public static class DemoSceneBenchmark
{
    public static int Run(string[] args)
    {
        const int measured = 600, runs = 5;
        var folder = Path.Combine(Path.GetTempPath(), "kickabout-bench", Guid.NewGuid().ToString("N"));
        try
        {
            using var runtime = new GameRuntime(new GameRuntimeOptions
            {
                Content = FolderContentSource.FindDefault(),
                Types = GameSetup.RegisterTypes(new ContentTypes()),
                DataFolder = folder,
                LogToStandardError = false,
                Seed = 1,
            });
            runtime.Scenes.LoadNow("Demo_Prototype");
            var marker = runtime.CreateObject("Marker", runtime.FindObject("Player")!.Transform);
            marker.Transform.LocalPosition = new System.Numerics.Vector3(0, 2.2f, 0);
            marker.AddComponent<Game.Scripts.Utils.TransformHolder>();
            Game.Scripts.Debug.TestDebug.DebugWindow.Open(runtime);
            runtime.Input.ReportKey(Key.Up, true);
            runtime.Input.ReportKey(Key.Right, true);

            Measure.WarmUp(() => runtime.Step(1f / 60f));

            long before = GC.GetAllocatedBytesForCurrentThread();
            var sample = Measure.Runs(runs, () => Measure.MillisecondsPerFrame(measured, () => runtime.Step(1f / 60f)));
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            Console.WriteLine($"demo frame bytes allocated: {bytes / (runs * measured)}");
            Measure.Print("demo frame ms", sample);
            return 0;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
