using System.Text.Json;
using Kickabout.Game.Platform;

namespace Kickabout.Desktop;

/// <summary>
/// The desktop stand-in of the native SDK library logs every call it gets to
/// <c>sdk-events.jsonl</c> in the data folder. This points it there and, for <c>--summary</c>,
/// counts the level events and ad requests of this run (the file keeps earlier runs too).
/// </summary>
public static class SdkEventLog
{
    public const string FileName = "sdk-events.jsonl";

    private static string? _path;
    private static long _startLength;

    /// <summary>The log of this run; null until <see cref="Start"/>.</summary>
    public static string? CurrentPath => _path;

    /// <summary>Points the stand-in at the data folder's event log. Call before the first SDK call.</summary>
    public static void Start(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        _startLength = File.Exists(path) ? new FileInfo(path).Length : 0;
        _path = path;
        VellmarSdkStandIn.SetEventLog(path);
    }

    /// <summary><paramref name="summary"/> with the counts of this run's level events and ad requests.</summary>
    public static RunSummary AddCounts(RunSummary summary)
    {
        if (_path is null) return summary;
        var counts = Count(_path, _startLength);
        return summary with { LevelStart = counts.LevelStart, LevelFinish = counts.LevelFinish, LevelFail = counts.LevelFail, AdShow = counts.AdShow };
    }

    /// <summary>Counts the calls in the log from byte <paramref name="fromOffset"/> on; lines that are not whole JSON calls are skipped.</summary>
    public static SdkEventCounts Count(string path, long fromOffset = 0)
    {
        var counts = new SdkEventCounts();
        if (!File.Exists(path)) return counts;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        stream.Seek(Math.Min(fromOffset, stream.Length), SeekOrigin.Begin);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
        {
            switch (FunctionOf(line))
            {
                case "vmLevelStart": counts.LevelStart++; break;
                case "vmLevelFinish": counts.LevelFinish++; break;
                case "vmLevelFail": counts.LevelFail++; break;
                case "vmAdShow": counts.AdShow++; break;
            }
        }
        return counts;
    }

    private static string? FunctionOf(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("fn", out var fn) && fn.ValueKind == JsonValueKind.String
                ? fn.GetString()
                : null;
        }
        catch (JsonException)
        {
            return null; // a line cut short by a crash
        }
    }
}
