namespace Kickabout.Desktop;

/// <summary>How often the SDK was told of level starts, finishes and failures, and asked for ads.</summary>
public sealed class SdkEventCounts
{
    public int LevelStart { get; set; }
    public int LevelFinish { get; set; }
    public int LevelFail { get; set; }
    public int AdShow { get; set; }
}
