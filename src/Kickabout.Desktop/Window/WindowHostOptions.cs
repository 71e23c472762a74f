namespace Kickabout.Desktop.Window;

/// <summary>How the window opens.</summary>
public sealed record WindowHostOptions
{
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public string Title { get; init; } = "Kickabout";

    /// <summary>A hidden window renders and reads back like a visible one (tests use it).</summary>
    public bool Hidden { get; init; }

    /// <summary>Frames per second to aim at; 0 runs as fast as possible (benchmarks).</summary>
    public int TargetFrameRate { get; init; } = 60;

    /// <summary>A fixed frame time instead of the measured one (tests step deterministic frames).</summary>
    public float? FixedDeltaTime { get; init; }

    /// <summary>Folder of the content's binary files (fonts, images, sounds); the default content folder when null.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Open the sound device (off in tests that need no sound).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Scenes whose files and component types are read while the window opens, so that their first load is quicker (those that do not exist are skipped).</summary>
    public IReadOnlyList<string> ScenesToReadAhead { get; init; } = [];

    /// <summary>
    /// The game's own window: the first one fits the monitor's work area in the game's portrait
    /// shape (as large as the monitor's scale makes the game's 540x960 points), and
    /// no window gets smaller than the screens are laid out for (see <see cref="WindowFit"/>).
    /// Off for tests, which open the size they ask for.
    /// </summary>
    public bool FitsMonitor { get; init; }

    /// <summary>
    /// The window is for a game session from the boot scene: while it opens, the pitch that the
    /// stored position names is read ahead too, and the main scene and that pitch are built once
    /// in a throwaway runtime (see <see cref="SceneRehearsal"/>), so that the session's first loads
    /// find their code ready. Only with content read from a folder.
    /// </summary>
    public bool RehearseSession { get; init; }

    /// <summary>Open where the window was left (place, size, full screen) and remember it in the preferences.</summary>
    public bool RememberPlace { get; init; } = true;
}
