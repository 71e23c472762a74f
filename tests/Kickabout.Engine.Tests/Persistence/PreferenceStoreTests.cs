/*
 * Checks what PreferenceStore promises: typed values that outlive a restart, writes made at once
 * or gathered in a batch, and loading that copes with damaged, odd or huge files. A restart is
 * played by building another store on the same path, since the constructor loads the file. Loading
 * tests write the file by hand first, then use the log's error count to tell a clean load from one
 * that had to drop or set something aside.
 */
using System.Text;
using System.Text.Json;
using Kickabout.Engine.Diagnostics;
using Kickabout.Engine.Persistence;

namespace Kickabout.Engine.Tests.Persistence;

public class PreferenceStoreTests
{
    /// <summary>
    /// Makes a new log on each call, so an ErrorCount belongs to one store and is not raised by the
    /// stores that reread the file.
    /// </summary>
    private static GameLog QuietLog() => new(null, toStandardError: false);

    [Fact]
    public void Values_SurviveARestart_WithTheirTypes()
    {
        using var dir = new TempFolder();
        var file = dir.File("prefs.json");
        var first = new PreferenceStore(file, QuietLog());
        first.SetInt("LM.Level", 3);
        first.SetString("LM.LevelSequence", "2;0;1");
        first.SetString("Empty", "");

        var second = new PreferenceStore(file, QuietLog());

        Assert.Equal(3, second.GetInt("LM.Level"));
        Assert.Equal("2;0;1", second.GetString("LM.LevelSequence"));
        Assert.True(second.HasKey("Empty"));
        // Asked with a default, to show that a key that is present answers with its stored text.
        Assert.Equal("", second.GetString("Empty", "default"));
        // Parsed without the store, because the type lives in the JSON itself: a number for an
        // int, a string for a text.
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        Assert.Equal(JsonValueKind.Number, doc.RootElement.GetProperty("LM.Level").ValueKind);
        Assert.Equal(JsonValueKind.String, doc.RootElement.GetProperty("LM.LevelSequence").ValueKind);
    }

    [Theory]
    [InlineData("missing", 5, "dflt")]
    [InlineData("anInt", 7, "dflt")]   // an int read as text gives the default text
    [InlineData("aText", 5, "hello")]  // a text read as int gives the default int
    public void Getters_GiveDefaults_ForMissingKeysAndOtherTypes(string key, int expectedInt, string expectedText)
    {
        // No path is given: the getters are tested without a file.
        var store = new PreferenceStore(null, QuietLog());
        store.SetInt("anInt", 7);
        store.SetString("aText", "hello");

        // Both getters ask for the same key, so a stored key suits one of them and makes the other
        // fall back. "missing" makes both fall back: 5 and "dflt".
        Assert.Equal(expectedInt, store.GetInt(key, 5));
        Assert.Equal(expectedText, store.GetString(key, "dflt"));
    }

    [Fact]
    public void DeleteKey_AndDeleteAll_AreWrittenAtOnce()
    {
        using var dir = new TempFolder();
        var file = dir.File("prefs.json");
        var store = new PreferenceStore(file, QuietLog());
        store.SetInt("a", 1);
        store.SetInt("b", 2);

        store.DeleteKey("a");
        // Read back straight after the deletion, with no call to save or close in between.
        Assert.False(new PreferenceStore(file, QuietLog()).HasKey("a"));
        Assert.True(new PreferenceStore(file, QuietLog()).HasKey("b"));

        store.DeleteAll();
        Assert.Empty(new PreferenceStore(file, QuietLog()).Keys);
    }

    [Fact]
    public void EveryWrite_LeavesAFileThatParses_AndNoTemporaryFiles()
    {
        using var dir = new TempFolder();
        var file = dir.File("prefs.json");
        var store = new PreferenceStore(file, QuietLog());

        // Seven keys take turns, so rounds both add and overwrite: key2 is 2 in round 2 and 9 in
        // round 9. The text grows by one character a round, so the file keeps changing length.
        for (int i = 0; i < 50; i++)
        {
            store.SetInt($"key{i % 7}", i);
            store.SetString("text", new string('x', i));
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            Assert.Equal(i, doc.RootElement.GetProperty($"key{i % 7}").GetInt32());
        }
        // Fifty rounds of two writes each must leave no temporary file behind.
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(dir.Path).Select(Path.GetFileName));
    }

    /// <summary>
    /// The second row is valid JSON with a list at its root: parsing is not enough, the root must
    /// be an object.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void CorruptFile_IsMovedAside_LoggedOnce_AndTheStoreStartsEmpty(string content)
    {
        using var dir = new TempFolder();
        var file = dir.File("prefs.json");
        File.WriteAllText(file, content);
        using var log = QuietLog();

        var store = new PreferenceStore(file, log);

        Assert.Empty(store.Keys);
        Assert.Equal(1, log.ErrorCount);
        Assert.Equal(content, File.ReadAllText(file + ".corrupt"));
        // Setting the old file aside must leave the store able to save under the usual name.
        store.SetInt("LM.Level", 1);
        Assert.Equal(1, new PreferenceStore(file, QuietLog()).GetInt("LM.Level"));
    }

    [Fact]
    public void ValuesOfOtherJsonTypes_AreDropped_AndTheRestIsKept()
    {
        using var dir = new TempFolder();
        var file = dir.File("prefs.json");
        // An int holds at most 2147483647, so "big" does not fit; 1.5 is not whole, and true is
        // neither number nor text.
        File.WriteAllText(file, """{ "ok": 4, "float": 1.5, "big": 99999999999, "flag": true, "text": "t" }""");
        using var log = QuietLog();

        var store = new PreferenceStore(file, log);

        Assert.Equal(4, store.GetInt("ok"));
        Assert.Equal("t", store.GetString("text"));
        Assert.False(store.HasKey("float"));
        Assert.False(store.HasKey("big"));
        Assert.False(store.HasKey("flag"));
        Assert.Equal(1, log.ErrorCount); // one line lists all three
    }

    public static TheoryData<string, byte[]> UnreadableTexts => new()
    {
        { "escaped lone high surrogate in a value", Encoding.UTF8.GetBytes("""{"LM.Level": 2, "LM.LevelSequence": "\ud800"}""") },
        { "escaped lone low surrogate in a value", Encoding.UTF8.GetBytes("""{"LM.Level": 2, "LM.LevelSequence": "a\udc00b"}""") },
        { "escaped lone surrogate in a name", Encoding.UTF8.GetBytes("""{"LM.Level": 2, "\ud800": "x"}""") },
        { "raw invalid UTF-8 byte in a value", [.. Encoding.UTF8.GetBytes("{\"LM.Level\": 2, \"LM.LevelSequence\": \"1;"), 0xFF, .. Encoding.UTF8.GetBytes("\"}")] },
        { "raw invalid UTF-8 byte in a name", [.. Encoding.UTF8.GetBytes("{\"LM.Level\": 2, \"LM."), 0xC3, .. Encoding.UTF8.GetBytes("\": 1}")] },
    };

    [Theory]
    [MemberData(nameof(UnreadableTexts))]
    public void TextThatIsNotValidUnicode_DropsThatEntryOnly_WithOneErrorNamingTheFile(string what, byte[] content)
    {
        using var dir = new TempFolder();
        var file = dir.File("prefs.json");
        File.WriteAllBytes(file, content);
        var lines = new List<string>();
        using var log = QuietLog();
        log.LineWritten += (_, line) => lines.Add(line);

        var store = new PreferenceStore(file, log);

        Assert.Equal(2, store.GetInt("LM.Level"));
        Assert.Single(store.Keys);
        Assert.Equal(1, log.ErrorCount);
        Assert.Contains(file, lines.Single());
        store.SetInt("LM.SubLevel", 1); // the rewritten file holds only what could be read
        var reread = new PreferenceStore(file, QuietLog());
        Assert.Equal(new[] { "LM.Level", "LM.SubLevel" }, reread.Keys.ToArray());
        // The label only tells the rows apart in the test results; the discard counts as a use of
        // the parameter.
        _ = what;
    }

    [Theory]
    [InlineData("ten megabytes of text in one value", 1)] // over the size limit: set aside
    [InlineData("nested 100,000 deep", 1)]
    [InlineData("100,000 keys", 0)]
    public void HugeOrDeepFiles_LoadOrAreSetAside_WithoutCrashing(string what, int errors)
    {
        using var dir = new TempFolder();
        var file = dir.File("prefs.json");
        // The deep nesting is the value of LM.Level itself, so dropping that entry loses the
        // level. The 100,000 keys come to about 1.7 MB, many entries but within the size limit.
        File.WriteAllText(file, what switch
        {
            "ten megabytes of text in one value" => "{\"LM.Level\": 2, \"big\": \"" + new string('x', 10_000_000) + "\"}",
            "nested 100,000 deep" => "{\"LM.Level\": " + new string('[', 100_000) + new string(']', 100_000) + "}",
            _ => "{\"LM.Level\": 2" + string.Concat(Enumerable.Range(0, 100_000).Select(i => $", \"k{i}\": {i}")) + "}",
        });
        using var log = QuietLog();

        var store = new PreferenceStore(file, log);

        Assert.Equal(errors, log.ErrorCount);
        // 0 is what GetInt gives for a missing key. The ten megabyte file had a good LM.Level, but
        // it went aside with the rest.
        Assert.Equal(errors == 0 ? 2 : 0, store.GetInt("LM.Level"));
    }

    [Fact]
    public void AByteOrderMark_InFrontOfValidJson_IsAccepted()
    {
        using var dir = new TempFolder();
        var file = dir.File("prefs.json");
        // Written as bytes so that the three bytes of the mark are surely there; they are not part
        // of JSON, so the loader has to pass over them.
        File.WriteAllBytes(file, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("""{"LM.Level": 3, "LM.LevelSequence": "2;0;1"}""")]);
        using var log = QuietLog();

        var store = new PreferenceStore(file, log);

        Assert.Equal(3, store.GetInt("LM.Level"));
        Assert.Equal("2;0;1", store.GetString("LM.LevelSequence"));
        Assert.Equal(0, log.ErrorCount);
        Assert.False(File.Exists(file + ".corrupt"));
    }

    [Fact]
    public void TemporaryFilesOfKilledWrites_AreDeletedAtStart_AndOtherFilesKept()
    {
        using var dir = new TempFolder();
        var file = dir.File("prefs.json");
        File.WriteAllText(file, """{"LM.Level": 1}""");
        // A write cut off halfway, under another process's number. Its 2 must not win over the 1
        // in prefs.json.
        File.WriteAllText(dir.File(".prefs.json.4242.tmp"), """{"LM.Level": 2""");
        File.WriteAllText(dir.File(".prefs.json.1.tmp"), "");
        // The next two names each break one part of the pattern: this one has no number, the other
        // belongs to a different file.
        File.WriteAllText(dir.File(".prefs.json.notes.tmp"), "kept: not a write of ours");
        File.WriteAllText(dir.File(".test_debug.json.4242.tmp"), "kept: another file's");

        var store = new PreferenceStore(file, QuietLog());

        Assert.Equal(1, store.GetInt("LM.Level"));
        // Sorted by ordinal value, because the order of a folder listing is not fixed; the dot
        // sorts before the letter p.
        Assert.Equal(
            new[] { ".prefs.json.notes.tmp", ".test_debug.json.4242.tmp", "prefs.json" },
            Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray());
    }

    [Fact]
    public void ABatch_WritesItsChangesOnce_WhenTheOutermostBatchEnds()
    {
        using var dir = new TempFolder();
        var file = dir.File("prefs.json");
        var store = new PreferenceStore(file, QuietLog());
        store.SetInt("LM.Level", 0);
        store.SetInt("LM.SubLevel", 2);
        var before = File.ReadAllText(file);

        // Held in a variable rather than a using, so that the file can be checked while the batch
        // is open and Dispose called twice.
        var outer = store.BeginBatch();
        store.SetInt("LM.Level", 1);
        // This inner batch ends while the outer one is open, so its end must not write.
        using (store.BeginBatch())
        {
            store.SetInt("LM.SubLevel", 0);
            // The key was never set: deleting it must do no harm.
            store.DeleteKey("PORC.PickOneRandomChild");
        }
        store.SetInt("LM.TotalSubLevel", 4);
        Assert.Equal(before, File.ReadAllText(file)); // nothing reached the file yet
        Assert.Equal(1, store.GetInt("LM.Level"));     // but the store answers the new values

        outer.Dispose();
        outer.Dispose(); // a second dispose writes nothing more and breaks no later batch

        var reread = new PreferenceStore(file, QuietLog());
        Assert.Equal((1, 0, 4), (reread.GetInt("LM.Level"), reread.GetInt("LM.SubLevel"), reread.GetInt("LM.TotalSubLevel")));
        // With the batch over, a single change is again written at once.
        store.SetInt("LM.Level", 5);
        Assert.Equal(5, new PreferenceStore(file, QuietLog()).GetInt("LM.Level"));
    }
}
