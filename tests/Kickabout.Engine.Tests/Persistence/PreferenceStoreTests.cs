using System.Text.Json;
using Kickabout.Engine.Diagnostics;
using Kickabout.Engine.Persistence;

namespace Kickabout.Engine.Tests.Persistence;

public class PreferenceStoreTests
{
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
        Assert.Equal("", second.GetString("Empty", "default"));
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
        var store = new PreferenceStore(null, QuietLog());
        store.SetInt("anInt", 7);
        store.SetString("aText", "hello");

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

        for (int i = 0; i < 50; i++)
        {
            store.SetInt($"key{i % 7}", i);
            store.SetString("text", new string('x', i));
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            Assert.Equal(i, doc.RootElement.GetProperty($"key{i % 7}").GetInt32());
        }
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(dir.Path).Select(Path.GetFileName));
    }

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
        store.SetInt("LM.Level", 1);
        Assert.Equal(1, new PreferenceStore(file, QuietLog()).GetInt("LM.Level"));
    }

    [Fact]
    public void ValuesOfOtherJsonTypes_AreDropped_AndTheRestIsKept()
    {
        using var dir = new TempFolder();
        var file = dir.File("prefs.json");
        File.WriteAllText(file, """{ "ok": 4, "float": 1.5, "big": 99999999999, "flag": true, "text": "t" }""");
        using var log = QuietLog();

        var store = new PreferenceStore(file, log);

        Assert.Equal(4, store.GetInt("ok"));
        Assert.Equal("t", store.GetString("text"));
        Assert.False(store.HasKey("float"));
        Assert.False(store.HasKey("big"));
        Assert.False(store.HasKey("flag"));
        Assert.Equal(3, log.ErrorCount);
    }
}
