using System.Text.Json;

namespace Kickabout.Desktop.Summary;

/// <summary>The one JSON line that <c>--summary</c> prints at exit.</summary>
public sealed record RunSummary
{
    public int Frames { get; init; }
    public string State { get; init; } = "None";
    public int Level { get; init; }
    public int SubLevel { get; init; }
    public int TotalSubLevel { get; init; }
    public int LevelStart { get; init; }
    public int LevelFinish { get; init; }
    public int LevelFail { get; init; }
    public int AdShow { get; init; }
    public int Errors { get; init; }
    public double SimMsPerFrame { get; init; }

    /// <summary>The most one frame allocated (on all threads) from the first second after each scene load on; see <see cref="FrameMeter"/>.</summary>
    public long AllocBytesMax { get; init; }

    /// <summary>What those frames allocated in all.</summary>
    public long AllocBytesTotal { get; init; }

    /// <summary>Failures by reason: "out", "hole", "tackled", "saved", "car".</summary>
    public IReadOnlyDictionary<string, int> FailReasons { get; init; } = new Dictionary<string, int>();

    /// <summary>The physics world's <c>StateHash</c> at exit, as 16 hex digits: the same seed and input give the same hash.</summary>
    public string StateHash { get; init; } = "";

    /// <summary>How the window's mouse events came in (see <c>IWindowEventQueue</c>): "polled" once a frame, "none" without a window.</summary>
    public string MouseEvents { get; init; } = "none";

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", Frames);
            w.WriteString("state", State);
            w.WriteNumber("level", Level);
            w.WriteNumber("subLevel", SubLevel);
            w.WriteNumber("totalSubLevel", TotalSubLevel);
            w.WriteNumber("levelStart", LevelStart);
            w.WriteNumber("levelFinish", LevelFinish);
            w.WriteNumber("levelFail", LevelFail);
            w.WriteNumber("adShow", AdShow);
            w.WriteNumber("errors", Errors);
            w.WriteNumber("simMsPerFrame", Math.Round(SimMsPerFrame, 4));
            w.WriteNumber("allocBytesMax", AllocBytesMax);
            w.WriteNumber("allocBytesTotal", AllocBytesTotal);
            w.WriteStartObject("failReasons");
            foreach (var (key, count) in FailReasons) w.WriteNumber(key, count);
            w.WriteEndObject();
            w.WriteString("stateHash", StateHash);
            w.WriteString("mouseEvents", MouseEvents);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
