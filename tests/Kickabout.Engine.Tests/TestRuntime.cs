/*
 * Builds a GameRuntime with a fixed seed and advances it in equal steps of 1/60 s, so tests do not
 * depend on real time.
 */
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.Tests;

/// <summary>Small helpers to build runtimes over in-memory content.</summary>
internal static class TestRuntime
{
    public const float Dt = 1f / 60f;

    /// <summary>
    /// Without given types, this assembly's own are registered, so content can name components
    /// declared among the tests.
    /// </summary>
    public static GameRuntime Create(MemoryContentSource? content = null, ContentTypes? types = null, string? dataFolder = null) =>
        new(new GameRuntimeOptions
        {
            Content = content ?? new MemoryContentSource(),
            Types = types ?? new ContentTypes().AddAssembly(typeof(TestRuntime).Assembly),
            DataFolder = dataFolder,
            Seed = 1,
            LogToStandardError = false,
        });

    public static void StepFrames(this GameRuntime runtime, int frames)
    {
        for (int i = 0; i < frames; i++) runtime.Step(Dt);
    }
}
