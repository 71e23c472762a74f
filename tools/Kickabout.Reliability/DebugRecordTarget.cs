/*
 * Checks how the debug window's saved record survives damage by reading the same bytes twice. Run
 * writes a case into a temporary folder, lets a new DebugData load it through the runtime, and
 * compares its three numbers with those Expected works out on its own. One runtime serves all
 * cases of a target, and its log handler fills the problem list that Run empties first and judges
 * last.
 */
using System.Text;
using System.Text.Json;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Diagnostics;
using Kickabout.Game;
using Kickabout.Game.Scripts.Debug.TestDebug;

namespace Kickabout.Reliability;

/// <summary>test_debug.json, read by the debug window's record when the window opens.</summary>
public sealed class DebugRecordTarget : IFuzzTarget
{
    private readonly string _dataFolder = Directory.CreateTempSubdirectory("kickabout-fuzz-debug-").FullName;
    private readonly string _file;
    private readonly GameRuntime _runtime;
    private readonly List<(bool IsError, string Text)> _problems = new();

    public DebugRecordTarget()
    {
        _file = Path.Combine(_dataFolder, DebugData.fileName);
        _runtime = new GameRuntime(new GameRuntimeOptions
        {
            Content = new MemoryContentSource(),
            Types = GameSetup.RegisterTypes(new ContentTypes()),
            DataFolder = _dataFolder,
            LogToStandardError = false,
        });
        _runtime.Log.LineWritten += (level, line) =>
        {
            // Only Error is flagged as an error, so a warning is enough to show that an unreadable
            // record was reported, yet need not name the file.
            if (level != LogLevel.Info) _problems.Add((level == LogLevel.Error, line));
        };
    }

    public byte[] Original { get; } = Encoding.UTF8.GetBytes("""{"Group":3,"Level":4,"SubLevel":2}""");

    public CaseResult Run(byte[] bytes)
    {
        // The runtime outlives a case, so problems left from the case before would be judged
        // again.
        _problems.Clear();
        File.WriteAllBytes(_file, bytes);
        var expected = Expected(bytes);
        var data = new DebugData();

        data.Load(_runtime);

        var got = (data.Group, data.Level, data.SubLevel);
        if (expected is { } e && got != e) return new CaseResult(CaseOutcome.DataLost, $"the file holds {e}, the record took {got}");
        if (expected is null)
        {
            if (got != (0, 1, 1)) return new CaseResult(CaseOutcome.Unsound, $"an unreadable record gave {got}");
            if (_problems.Count == 0) return new CaseResult(CaseOutcome.ErrorWithoutFile, "an unreadable record was taken without a word");
        }
        return LogLines.Judge(_problems, [_file]);
    }

    /// <summary>The record a careful reader takes from the file, or null when the file is not a record.</summary>
    private static (int, int, int)? Expected(byte[] bytes)
    {
        // Anything over 65,536 bytes counts as unreadable even if it would parse, so Run then
        // demands the defaults and a logged problem.
        if (bytes.Length > 64 * 1024) return null;
        var json = bytes.AsMemory();
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            int group = 0, level = 0, subLevel = 0;
            // Members absent from the file keep the record's values: 0, 1, 1.
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                // A name that is not text cannot be one of the record's.
                string name;
                try { name = prop.Name; } catch (InvalidOperationException) { continue; }
                if (name is not ("Group" or "Level" or "SubLevel")) continue;
                if (prop.Value.ValueKind == JsonValueKind.Null) continue; // as good as absent
                // A fraction such as 0.5, or a number beyond 32 bits such as 2147483648, spoils
                // the whole record and not just its member.
                if (prop.Value.ValueKind != JsonValueKind.Number || !prop.Value.TryGetInt32(out var v)) return null;
                // A repeated name overwrites the earlier value: Group 1 and then Group 2 gives 2,
                // while a later null leaves the 1 in place.
                if (name == "Group") group = v; else if (name == "Level") level = v; else subLevel = v;
            }
            // Level and SubLevel are raised to at least 1, so 0, -5 and an absent member all give
            // 1; Group may stay negative.
            return (group, Math.Max(level, 1), Math.Max(subLevel, 1));
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        _runtime.Dispose();
        try { Directory.Delete(_dataFolder, recursive: true); } catch (IOException) { }
    }
}
