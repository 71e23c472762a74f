/*
 * Steps the game through a run with no window and returns an exit code. Run loads the first scene,
 * then in each frame tallies fails, lets the bot set the pointer and steps the runtime inside the
 * meter. Summarise reads its figures from the runtime, so it must run before Run returns and
 * disposes the host.
 */
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;
using Kickabout.Engine.Physics;
using Kickabout.Game;
using Kickabout.Desktop.Cli;
using Kickabout.Desktop.Summary;

namespace Kickabout.Desktop.Hosting;

/// <summary>Runs the game without a window for <c>--frames</c> frames (default 600) of 1/60 s.</summary>
public static class HeadlessRunner
{
    public const int DefaultFrames = 600;

    public static int Run(CommandLineOptions options, GameRuntimeOptions runtimeOptions, TextWriter output)
    {
        // Read before the host exists, so calls made while the first scene loads count in the
        // summary too.
        var sdkCallsBefore = SdkEventCounts.Read();
        using var host = new HeadlessHost(runtimeOptions);
        var runtime = host.Runtime;
        (runtimeOptions.Content as GameContent)?.Attach(runtime);
        if (!FirstScene.TryLoad(runtime, options, out int failure)) return failure;

        var meter = new FrameMeter(runtime);
        var bot = Autoplay.Bots.CreateFor(options, runtime);
        var fails = new FailTally();
        int frames = options.Frames ?? DefaultFrames;
        for (int i = 0; i < frames; i++)
        {
            fails.Watch(runtime);
            if (bot is not null)
            {
                // The pointer is reported before Step so that this frame can act on it, and
                // outside the meter so that the bot's thinking is not measured as simulation.
                var (position, down) = bot.Decide(runtime);
                runtime.Input.ReportPointer(-1, position, down);
            }
            meter.BeginFrame();
            runtime.Step(HeadlessHost.FrameTime);
            meter.EndFrame();
            if (options.UntilPlayable && PlayableCheck.IsPlayable(runtime)) break;
        }
        // The loop watches before each step, so what the last step did, also after an early break,
        // is seen only here.
        fails.Watch(runtime);

        if (options.Summary) output.WriteLine(Summarise(runtime, meter, fails, sdkCallsBefore).ToJson());
        // Logged errors do not change the exit code; they show only in the summary's Errors.
        return 0;
    }

    /// <summary>The run's summary; the SDK counts are the calls made since <paramref name="sdkCallsBefore"/> was read.</summary>
    public static RunSummary Summarise(GameRuntime runtime, FrameMeter meter, FailTally fails, SdkEventCounts sdkCallsBefore)
    {
        var session = GameSetup.Snapshot(runtime);
        var sdk = SdkEventCounts.Read().Since(sdkCallsBefore);
        // Without a physics world the hash is 0, written as sixteen zeros.
        return new RunSummary
        {
            Frames = meter.Frames,
            State = session.State,
            Level = session.Level,
            SubLevel = session.SubLevel,
            TotalSubLevel = session.TotalSubLevel,
            Errors = runtime.Log.ErrorCount,
            SimMsPerFrame = meter.MillisecondsPerFrame,
            AllocBytesMax = meter.MaxBytes,
            AllocBytesTotal = meter.TotalBytes,
            LevelStart = sdk.LevelStart,
            LevelFinish = sdk.LevelFinish,
            LevelFail = sdk.LevelFail,
            AdShow = sdk.AdShow,
            FailReasons = fails.ByKey(),
            StateHash = (runtime.GetService<PhysicsWorld>()?.StateHash() ?? 0).ToString("x16"),
        };
    }
}
