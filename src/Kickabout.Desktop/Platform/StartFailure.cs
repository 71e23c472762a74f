namespace Kickabout.Desktop.Platform;

/// <summary>
/// A start that cannot go on (no display, a data folder in use or unusable, a window that does not
/// open, no content): the reason goes to standard error, to the log in the data folder when there
/// is one, and, for a player who started the game without a terminal, into a message box.
/// </summary>
public static class StartFailure
{
    /// <summary>Reports <paramref name="message"/> (a sentence without the program's name) and returns <paramref name="exitCode"/>.</summary>
    public static int Report(string message, string? dataFolder, int exitCode)
    {
        Console.Error.WriteLine($"kickabout: {message}");
        if (dataFolder is not null) LogFile.Append(dataFolder, "error", $"Cannot start: {message}");
        NativeMessageBox.ShowError("Kickabout cannot start", message);
        return exitCode;
    }
}
