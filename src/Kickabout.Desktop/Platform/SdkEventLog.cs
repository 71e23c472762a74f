using Kickabout.Engine.Diagnostics;
using Kickabout.Game.Plugins.VellmarSdkPlugins.Scripts;

namespace Kickabout.Desktop.Platform;

/// <summary>
/// The desktop stand-in of the native SDK library logs every call it gets to
/// <c>sdk-events.jsonl</c> in the data folder (the file keeps earlier runs too, up to a size:
/// then it is rotated at the next start, as the game's log is). This points it there.
/// </summary>
public static class SdkEventLog
{
    public const string FileName = "sdk-events.jsonl";

    /// <summary>The size over which the event log is rotated at start.</summary>
    public const long MaxFileBytes = GameLog.MaxFileBytes;

    /// <summary>Points the stand-in at the data folder's event log. Call before the first SDK call.</summary>
    public static void Start(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            if (new FileInfo(path) is { Exists: true, Length: >= MaxFileBytes }) GameLog.Rotate(path, GameLog.KeptFiles);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        VellmarSdkStandIn.SetEventLog(path);
    }
}
