namespace Kickabout.Reliability;

/// <summary>
/// One file the game reads, and how the game reads it. A target belongs to one worker thread and
/// keeps its own folders, so targets run side by side.
/// </summary>
public interface IFuzzTarget : IDisposable
{
    /// <summary>The file as the game ships or writes it: the start of every mutation.</summary>
    byte[] Original { get; }

    /// <summary>Puts <paramref name="bytes"/> where the game reads the file, lets the game read it, and judges the result.</summary>
    CaseResult Run(byte[] bytes);
}
