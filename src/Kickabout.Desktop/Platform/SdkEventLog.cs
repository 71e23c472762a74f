using Kickabout.Game.Plugins.VellmarSdkPlugins.Scripts;

namespace Kickabout.Desktop.Platform;

/// <summary>
/// The desktop stand-in of the native SDK library logs every call it gets to
/// <c>sdk-events.jsonl</c> in the data folder (the file keeps earlier runs too). This points it there.
/// </summary>
public static class SdkEventLog
{
    public const string FileName = "sdk-events.jsonl";

    /// <summary>Points the stand-in at the data folder's event log. Call before the first SDK call.</summary>
    public static void Start(string dataFolder) => VellmarSdkStandIn.SetEventLog(Path.Combine(dataFolder, FileName));
}
