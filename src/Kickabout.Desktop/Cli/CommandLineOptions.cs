namespace Kickabout.Desktop.Cli;

/// <summary>What the command line asked for.</summary>
public sealed record CommandLineOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public bool Autoplay { get; init; }
    public string? Bot { get; init; }
    public float? Skill { get; init; }
    public string? Level { get; init; }
    public string? Scene { get; init; }
    public string? Screenshot { get; init; }
    public int? ScreenshotFrame { get; init; }
    public bool Summary { get; init; }
    public bool Debug { get; init; }

    /// <summary>Stop after the first frame that a player can play from (the main screen with Play live and the pitch in full view).</summary>
    public bool UntilPlayable { get; init; }

    /// <summary>Open the pitch editor (<c>--edit</c>), on <see cref="EditPitch"/> or on a new pitch.</summary>
    public bool Edit { get; init; }

    /// <summary>The pitch <c>--edit PITCH</c> names: a scene, a player's pitch, or a pitch file.</summary>
    public string? EditPitch { get; init; }

    /// <summary>The bot that plays: <see cref="Bot"/>, else the autoplay bot with <c>--autoplay</c>, else none.</summary>
    public string? BotName => Bot ?? (Autoplay ? Desktop.Autoplay.Bots.AutoplayName : null);
}
