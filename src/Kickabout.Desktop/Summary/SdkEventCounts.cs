using Kickabout.Game.Plugins.VellmarSdkPlugins.Scripts;

namespace Kickabout.Desktop.Summary;

/// <summary>How often the SDK was told of level starts, finishes and failures, and asked for ads, as the game's SDK bridge counts its calls.</summary>
public sealed record SdkEventCounts
{
    public int LevelStart { get; init; }
    public int LevelFinish { get; init; }
    public int LevelFail { get; init; }
    public int AdShow { get; init; }

    /// <summary>The calls this thread (a game's main thread) has made so far.</summary>
    public static SdkEventCounts Read() => new()
    {
        LevelStart = VellmarSdkCalls.Count(VellmarSdkEntry.vmLevelStart),
        LevelFinish = VellmarSdkCalls.Count(VellmarSdkEntry.vmLevelFinish),
        LevelFail = VellmarSdkCalls.Count(VellmarSdkEntry.vmLevelFail),
        AdShow = VellmarSdkCalls.Count(VellmarSdkEntry.vmAdShow),
    };

    /// <summary>The calls made since <paramref name="earlier"/> was read.</summary>
    public SdkEventCounts Since(SdkEventCounts earlier) => new()
    {
        LevelStart = LevelStart - earlier.LevelStart,
        LevelFinish = LevelFinish - earlier.LevelFinish,
        LevelFail = LevelFail - earlier.LevelFail,
        AdShow = AdShow - earlier.AdShow,
    };
}
