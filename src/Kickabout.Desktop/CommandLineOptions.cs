/*
 * Holds the parsed options in an immutable record; the nullable ones stay null when not set, so a
 * reader can tell an absent number from zero.
 */
namespace Kickabout.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record CommandLineOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public bool Autoplay { get; init; }
    public string? Scene { get; init; }
    public string? Screenshot { get; init; }
    public int? ScreenshotFrame { get; init; }
    public bool Summary { get; init; }
    public bool Debug { get; init; }
}
