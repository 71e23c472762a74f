namespace Kickabout.Engine.Core;

/// <summary>An asynchronous scene load. <see cref="IsDone"/> is never true in the frame the load started.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, int startedInFrame)
    {
        SceneName = sceneName;
        StartedInFrame = startedInFrame;
    }

    public string SceneName { get; }

    public int StartedInFrame { get; }

    public bool IsDone { get; internal set; }

    /// <summary>0 until the scene is in place, then 1.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Why the load failed, or null. A failed load is done and loaded nothing.</summary>
    public string? Error { get; internal set; }

    internal Content.ContentLoadException? Failure { get; set; }

    /// <summary>The loaded scene once done, or null.</summary>
    public GameScene? Scene { get; internal set; }
}
