/*
 * Turns one damaged prefs.json into one verdict. Run writes the bytes into a temporary folder,
 * starts a headless game on it and compares the preference store with Readable, a second reading
 * of the same bytes by JsonDocument. It then drives two scene loads, checks the level manager's
 * numbers and the file left on disk, and hands the log to LogLines.Judge; the first check that
 * fails decides the outcome. The cases of one target share its folder, so two calls of Run must
 * not overlap on the same instance.
 */
using System.Text;
using System.Text.Json;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;
using Kickabout.Engine.Persistence;
using Kickabout.Game;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Reliability;

/// <summary>
/// prefs.json, read by the preference store at start and then by the level manager, the variant
/// pickers and the privacy splash over a small level database of two level sets (the second one
/// repeatable, shuffled, with a bonus pitch). The original is a player's file in the repeat loop.
/// </summary>
public sealed class PrefsTarget : IFuzzTarget
{
    /// <summary>
    /// Level 3 lies past the two level sets, so the order "1" points at Set1, and "2;0;1" is an
    /// order of that set's three scenes. Keep these in step with the database built in the
    /// constructor.
    /// </summary>
    public const string OriginalText = """
        {
          "LM.Level": 3,
          "LM.LevelSequence": "1",
          "LM.SubLevel": 1,
          "LM.SubLevelSequence": "2;0;1",
          "LM.TotalSubLevel": 9,
          "PORC.PickOneRandomChild": "Walls:1",
          "SplashPrivacyPolicyToggle": 0
        }
        """;

    private const string Ball = """{"name":"Ball","active":false,"components":[{"type":"Player"}]}""";
    private const string Pitch = """{"objects":[{"name":"Walls","components":[{"type":"PickOneRandomChild"}],"children":[{"name":"W0"},{"name":"W1"}]},""" + Ball + "]}";

    /// <summary>
    /// An error containing this text passes without the path, provided another log entry of the
    /// same case names the file.
    /// </summary>
    private static readonly string[] FixedTexts = ["关卡配置错误"];

    private readonly MemoryContentSource _content;
    /// <summary>
    /// Field initializers run before the constructor body, which builds the prefs path from this
    /// folder.
    /// </summary>
    private readonly string _dataFolder = Directory.CreateTempSubdirectory("kickabout-fuzz-prefs-").FullName;
    private readonly string _prefs;

    public PrefsTarget()
    {
        _prefs = Path.Combine(_dataFolder, "prefs.json");
        _content = new MemoryContentSource()
            .AddConfig("levels/Set0", """{"type":"LevelSet","fields":{"scenes":[{"name":"A_1"},{"name":"A_2"}]}}""")
            .AddConfig("levels/Set1", """{"type":"LevelSet","fields":{"repeatable":true,"shuffleStagesIfRepeated":true,"bonusLevel":{"name":"B_Bonus"},"scenes":[{"name":"B_1"},{"name":"B_2"},{"name":"B_3"}]}}""")
            .AddConfig("levels/Database", """{"type":"LevelsDatabase","fields":{"bonusLevelsEnabled":true,"levelSets":["Set0","Set1"]}}""")
            .AddScene("Session", """
                {"objects":[{"name":"Session","components":[
                  {"type":"LevelManager","fields":{"levelsDatabase":"Database"}},
                  {"type":"GameManager","enabled":false,"fields":{"levelManager":{"ref":"Session"}}},
                  {"type":"SplashPrivacyPolicy"}]}]}
                """);
        foreach (var scene in new[] { "A_1", "A_2", "B_1", "B_2", "B_3", "B_Bonus" }) _content.AddScene(scene, Pitch);
    }

    public byte[] Original { get; } = Encoding.UTF8.GetBytes(OriginalText);

    public CaseResult Run(byte[] bytes)
    {
        // A .corrupt copy or a log left by the previous case would otherwise be judged as this
        // one's.
        foreach (var file in Directory.GetFiles(_dataFolder)) File.Delete(file);
        File.WriteAllBytes(_prefs, bytes);
        var readable = Readable(bytes);

        // The fixed seed makes a case repeatable. The host stays open until Run returns, so the
        // log is read while the game still exists.
        using var host = new HeadlessHost(new GameRuntimeOptions
        {
            Content = _content,
            Types = GameSetup.RegisterTypes(new ContentTypes()),
            DataFolder = _dataFolder,
            Seed = 5,
            LogToStandardError = false,
        });
        var runtime = host.Runtime;

        // This has to come before the scene loads: scripts may store keys of their own, which
        // would look like values the file did not hold.
        if (LostData(runtime, readable, bytes) is { } lost) return new CaseResult(CaseOutcome.DataLost, lost);

        host.LoadScene("Session");
        var levels = runtime.FindFirst<LevelManager>() ?? throw new InvalidOperationException("the session scene has no level manager");
        int loads = 0;
        levels.OnSceneLoaded = () => loads++;
        levels.LoadLevel();
        host.StepUntil(() => loads == 1, 10);
        levels.StartNextSubLevel();
        host.StepUntil(() => loads == 2, 10);
        host.Step(2);

        // One load belongs to LoadLevel and one to StartNextSubLevel, so a missing load and a
        // surplus one both fail here.
        if (loads != 2 || levels.Level < 0 || levels.SubLevel < 0 || levels.TotalSubLevel < 1)
            return new CaseResult(CaseOutcome.Unsound, $"loads {loads}, level {levels.Level}, sub-level {levels.SubLevel}, running number {levels.TotalSubLevel}");
        try
        {
            // A missing file throws something other than JsonException, which FuzzCampaign then
            // records as a crash.
            using var written = JsonDocument.Parse(File.ReadAllBytes(_prefs));
        }
        catch (JsonException e)
        {
            return new CaseResult(CaseOutcome.DataLost, $"the game left a prefs.json that does not parse: {e.Message}");
        }
        return LogLines.Judge(LogLines.Problems(Path.Combine(_dataFolder, "kickabout.log")), [_prefs], FixedTexts);
    }

    /// <summary>
    /// What a careful reader takes from the file: null when it does not parse as one object (or is
    /// larger than preferences may be). Entries far over the entry limit count as dropped; those
    /// near it may go either way (the store counts the bytes between the entry's name and its end).
    /// </summary>
    private static Dictionary<string, object>? Readable(byte[] bytes)
    {
        if (bytes.Length > PreferenceStore.MaxFileBytes) return null;
        var json = bytes.AsMemory();
        // JsonDocument rejects a UTF-8 byte order mark, so it is cut off before parsing.
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        try
        {
            // Nesting cannot go deeper than the number of bytes, so depth alone does not fail a
            // file: 100 opening brackets stay under a limit of 102. The default limit would be 64,
            // and 0 would select that default, hence the addition for empty input.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = json.Length + 2 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var values = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                string name;
                try { name = prop.Name; } catch (InvalidOperationException) { continue; }
                int size = System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(prop.Value).Length + Encoding.UTF8.GetByteCount(name);
                if (size > PreferenceStore.MaxEntryBytes - 1024) continue;
                // Numbers outside int, such as 1.5 or 3000000000, are left out, as are booleans,
                // nulls, arrays and nested objects.
                if (prop.Value.ValueKind == JsonValueKind.Number && prop.Value.TryGetInt32(out var i)) values[name] = i;
                else if (prop.Value.ValueKind == JsonValueKind.String)
                {
                    try { values[name] = prop.Value.GetString()!; } catch (InvalidOperationException) { }
                }
            }
            return values;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Returns null when nothing was lost, else a description. It checks both directions: what was
    /// readable must be in the store, and the store must not hold other keys, apart from strings
    /// near the size limit.
    /// </summary>
    private string? LostData(GameRuntime runtime, Dictionary<string, object>? readable, byte[] bytes)
    {
        var store = runtime.Prefs;
        if (readable is null)
        {
            var aside = _prefs + ".corrupt";
            if (!File.Exists(aside)) return "a file that does not parse was not kept aside";
            if (!File.ReadAllBytes(aside).AsSpan().SequenceEqual(bytes)) return "the file kept aside differs from the damaged file";
            return store.Keys.Any() ? "the store holds values from a file that does not parse" : null;
        }
        foreach (var (key, value) in readable)
        {
            // The fallback i ^ 1 differs from i for every int (3 gives 2), so a store that merely
            // returns the fallback cannot pass.
            bool kept = value is int i ? store.HasKey(key) && store.GetInt(key, i ^ 1) == i : store.GetString(key, "\u0001") == (string)value;
            if (!kept) return $"'{key}' = {value} was readable but is not in the store";
        }
        foreach (var key in store.Keys)
            if (!readable.ContainsKey(key) && store.GetString(key, "").Length < PreferenceStore.MaxEntryBytes - 2048) return $"the store holds '{key}', which the file did not";
        return null;
    }

    /// <summary>
    /// The campaign calls this in a finally block on a worker thread, where an escaping exception
    /// would end the process; an IOException therefore just leaves the folder behind.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_dataFolder, recursive: true); } catch (IOException) { }
    }
}
