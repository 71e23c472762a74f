using Kickabout.Engine.Content;

namespace Kickabout.Engine.Core;

/// <summary>What a <see cref="GameRuntime"/> is built from.</summary>
public sealed class GameRuntimeOptions
{
    /// <summary>Where scenes, templates and configuration assets are read from.</summary>
    public IContentSource Content { get; init; } = new MemoryContentSource();

    /// <summary>The component and asset types that content may name.</summary>
    public ContentTypes Types { get; init; } = new();

    /// <summary>The data folder (preferences, log, debug record); null keeps everything in memory.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The lock this game holds on <see cref="DataFolder"/>: writes there stop once the folder has been removed or replaced.</summary>
    public Persistence.DataFolderLock? FolderLock { get; init; }

    /// <summary>Seed of the global random generator; null seeds it from the process.</summary>
    public int? Seed { get; init; }

    /// <summary>Write log lines to standard error as well as to the log file.</summary>
    public bool LogToStandardError { get; init; } = true;

    /// <summary>Screen size in pixels reported before a host sets it.</summary>
    public System.Numerics.Vector2 ScreenSize { get; init; } = new(540, 960);
}
