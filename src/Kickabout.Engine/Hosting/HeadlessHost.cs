using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Input;

namespace Kickabout.Engine.Hosting;

/// <summary>
/// Runs a runtime without a window: fixed 1/60 s frames, pointer and key events injected by code.
/// Tests and <c>--headless</c> runs use it; positions are screen pixels, origin bottom-left.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public HeadlessHost(GameRuntimeOptions options)
    {
        Runtime = new GameRuntime(options);
    }

    /// <summary>A host over the content folder beside the program (or above it), with extra types.</summary>
    public static HeadlessHost WithDefaultContent(Action<ContentTypes>? registerTypes = null, string? dataFolder = null, int seed = 1)
    {
        var types = new ContentTypes();
        registerTypes?.Invoke(types);
        return new HeadlessHost(new GameRuntimeOptions
        {
            Content = FolderContentSource.FindDefault(),
            Types = types,
            DataFolder = dataFolder,
            Seed = seed,
            LogToStandardError = false,
        });
    }

    public GameRuntime Runtime { get; }

    public InputState Input => Runtime.Input;

    /// <summary>Loads a scene at once, before the next frame.</summary>
    public GameScene LoadScene(string name) => Runtime.Scenes.LoadNow(name);

    /// <summary>Runs <paramref name="frames"/> frames of 1/60 s each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(FrameTime);
    }

    /// <summary>Runs frames until the condition holds; false if it still fails after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void PointerDown(Vector2 position, int id = -1) => Input.ReportPointer(id, position, true);

    public void PointerMove(Vector2 position, int id = -1) => Input.ReportPointer(id, position, true);

    public void PointerUp(Vector2 position, int id = -1) => Input.ReportPointer(id, position, false);

    /// <summary>Presses and releases a pointer over two frames, as a quick tap.</summary>
    public void Tap(Vector2 position, int id = -1)
    {
        PointerDown(position, id);
        Step();
        PointerUp(position, id);
        Step();
    }

    /// <summary>Holds a key down for one frame, then releases it.</summary>
    public void PressKey(Key key)
    {
        Input.ReportKey(key, true);
        Step();
        Input.ReportKey(key, false);
    }

    public SceneObject? Find(string nameOrPath) =>
        nameOrPath.Contains('/') ? Runtime.FindByPath(nameOrPath) : Runtime.FindObject(nameOrPath);

    public void Dispose() => Runtime.Dispose();
}
