/*
 * Drives the debug window and its JSON record against a real file in the fixture's own data
 * folder. xUnit builds a new instance of the class for each test, so every test starts with a
 * fresh game and an empty folder, which Dispose removes again. The moment at which something is
 * put at RecordPath decides what is tested: before Open it is met by the load, after Open only by
 * the save. The results are read from window.data, the input fields, the bytes on disk and the
 * error lines in the log.
 */
using System.Text;
using Kickabout.Game.Scripts.Debug.TestDebug;

namespace Kickabout.Game.Tests.Debug;

/// <summary>The debug record's file: first start, round trip through confirm, and damaged or odd files.</summary>
public sealed class DebugRecordTests : IDisposable
{
    private readonly DebugFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void FirstStart_WithoutAFile_LogsTheErrorLine_AndShowsOneAndOne()
    {
        var window = _game.Open();

        Assert.Contains("Save file not found in " + _game.RecordPath, _game.Errors);
        Assert.Equal("1", window.ifLevel!.Text);
        Assert.Equal("1", window.ifSubLevel!.Text);
        Assert.Equal("", window.ifGroup!.Text);
        // A group of 0 leaves its field empty, while level and sub-level start at 1 and are shown.
        Assert.Equal((0, 1, 1), (window.data.Group, window.data.Level, window.data.SubLevel));
        // Opening only reads; the file comes into being on confirm.
        Assert.False(File.Exists(_game.RecordPath));
    }

    [Fact]
    public void Confirm_WritesTheCompactRecord_AndTheNextWindowShowsIt()
    {
        var window = _game.Open();
        bool confirmed = false;
        window.OnConfirm = () => confirmed = true;
        // The handlers take the typed text; the numbers parsed from it are what the confirm
        // writes.
        window.OnIFEditGroup("7");
        window.OnIFEditLevel("3");
        window.OnIFEditSubLevel("2");

        window.OnClickBtnConfirm();

        Assert.True(confirmed);
        // Confirm hides the panel but keeps the window's object alive.
        Assert.False(window.panel!.ActiveSelf);
        Assert.False(window.SceneObject.IsDestroyed);
        var bytes = File.ReadAllBytes(_game.RecordPath);
        Assert.Equal("""{"Group":7,"Level":3,"SubLevel":2}""", Encoding.UTF8.GetString(bytes));
        // 0xEF would be the first byte of a UTF-8 byte order mark; the file has to begin with the
        // brace itself.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(_game.RecordPath)!, "*.tmp"));

        // Restart clears the log and keeps the folder, so the "found" line below can only come
        // from the second game.
        _game.Restart();
        var again = _game.Open();
        Assert.Contains("Save file found in " + _game.RecordPath, _game.Log.Select(l => l.Text));
        Assert.Equal("3", again.ifLevel!.Text);
        Assert.Equal("2", again.ifSubLevel!.Text);
        Assert.Equal(7, again.data.Group);
    }

    // The record is written member by member; these are the bytes the reflection-based serializer wrote before.
    [Theory]
    [InlineData(0, 1, 1, """{"Group":0,"Level":1,"SubLevel":1}""")]
    [InlineData(-3, 12, 5, """{"Group":-3,"Level":12,"SubLevel":5}""")]
    [InlineData(int.MinValue, int.MaxValue, int.MaxValue, """{"Group":-2147483648,"Level":2147483647,"SubLevel":2147483647}""")]
    public void Save_WritesTheThreeMembersInOrder_AndLoadReadsThemBack(int group, int level, int subLevel, string expected)
    {
        var record = new DebugData { Group = group, Level = level, SubLevel = subLevel };

        record.Save(_game.Runtime);

        Assert.Equal(expected, File.ReadAllText(_game.RecordPath));
        // A new record starts from its defaults, so the values compared below must have come from
        // the file.
        var read = new DebugData();
        read.Load(_game.Runtime);
        Assert.Equal((group, level, subLevel), (read.Group, read.Level, read.SubLevel));
    }

    /// <summary>
    /// The columns are the stored text, the expected group, level and sub-level, and whether an
    /// error is logged. Text that cannot be used gives 0, 1, 1 with an error. Only the two levels
    /// have a lower bound: -3, -4, 0 is read as -3, 1, 1 without an error.
    /// </summary>
    [Theory]
    [InlineData("""{"Group":4,"Level":5,"SubLevel":6}""", 4, 5, 6, false)]
    [InlineData("""{"Level":5}""", 0, 5, 1, false)]                                   // members it lacks keep their values
    [InlineData("""{"SubLevel":2,"Level":9,"Extra":[1,2]}""", 0, 9, 2, false)]         // other members are ignored
    [InlineData("""{"Group":-3,"Level":-4,"SubLevel":0}""", -3, 1, 1, false)]          // raised to at least 1
    [InlineData("""{"Level":2147483647,"SubLevel":2147483647}""", 0, int.MaxValue, int.MaxValue, false)]
    [InlineData("not json at all", 0, 1, 1, true)]
    [InlineData("", 0, 1, 1, true)]
    [InlineData("[1,2,3]", 0, 1, 1, true)]
    [InlineData("null", 0, 1, 1, true)]
    [InlineData("""{"Level":"5"}""", 0, 1, 1, true)]
    [InlineData("""{"Level":2.5}""", 0, 1, 1, true)]
    [InlineData("""{"Level":99999999999999999999}""", 0, 1, 1, true)]
    [InlineData("""{"Level":{"x":1}}""", 0, 1, 1, true)]
    [InlineData("""{"Level":3""", 0, 1, 1, true)]
    public void StoredRecord_IsReadSafely_WhateverItsShape(string stored, int group, int level, int subLevel, bool logsAnError)
    {
        // Written before Open, because the window loads the record as it is built.
        File.WriteAllText(_game.RecordPath, stored);

        var window = _game.Open();

        Assert.Equal((group, level, subLevel), (window.data.Group, window.data.Level, window.data.SubLevel));
        Assert.Equal(level.ToString(), window.ifLevel!.Text);
        Assert.Equal(subLevel.ToString(), window.ifSubLevel!.Text);
        var errors = _game.Errors.ToList();
        if (logsAnError) Assert.Contains(errors, e => e.StartsWith("Save file in " + _game.RecordPath + " cannot be read"));
        else Assert.Empty(errors);
    }

    [Fact]
    public void OversizedFile_IsNotRead()
    {
        // This is well-formed JSON, and other members are ignored, so it is the length of over
        // 100,000 characters that keeps Level at 1 instead of 4.
        File.WriteAllText(_game.RecordPath, "{\"Level\":4,\"Padding\":\"" + new string('x', 100_000) + "\"}");

        var window = _game.Open();

        Assert.Equal(1, window.data.Level);
        Assert.Single(_game.Errors);
    }

    [Theory]
    [InlineData("a folder")]
    [InlineData("a link")]
    public void ARecordThatIsThereButCannotBeRead_IsNeverWrittenOver(string what)
    {
        // The link's target lies outside the fixture's folder, so the test has to delete it
        // itself.
        var elsewhere = Path.Combine(Path.GetTempPath(), $"kickabout-record-{Guid.NewGuid():N}.json");
        File.WriteAllText(elsewhere, """{"Group":0,"Level":9,"SubLevel":9}""");
        if (what == "a folder") Directory.CreateDirectory(_game.RecordPath);
        else File.CreateSymbolicLink(_game.RecordPath, elsewhere);

        var window = _game.Open();
        // The edit and the confirm force a save attempt; a write that followed the link would
        // replace the 9 in the target.
        window.OnIFEditLevel("3");
        window.OnClickBtnConfirm();

        Assert.Equal(1, window.data.SubLevel); // the record's own values, not the link's
        Assert.Contains(_game.Errors, e => e.Contains("cannot be read") && e.Contains("left as it is"));
        Assert.Contains(_game.Errors, e => e.StartsWith("Debug record not saved to ") && e.Contains("not written over"));
        // Directory.Exists is true for the folder and false for the link, whose target is a file.
        Assert.Equal(what == "a folder", Directory.Exists(_game.RecordPath));
        Assert.Equal("""{"Group":0,"Level":9,"SubLevel":9}""", File.ReadAllText(elsewhere));
        File.Delete(elsewhere);
    }

    [Fact]
    public void UnwritableFolder_IsLoggedOnConfirm_AndThePanelStillCloses()
    {
        var window = _game.Open();
        // Made after Open, so the load met a missing file and not an unreadable record; the
        // failure belongs to the save alone.
        Directory.CreateDirectory(_game.RecordPath); // a folder where the file should go: the rename fails

        window.OnClickBtnConfirm();

        Assert.False(window.panel!.ActiveSelf);
        Assert.Contains(_game.Errors, e => e.StartsWith("Debug record not saved to "));
    }

    [Fact]
    public void Window_SurvivesSceneLoads()
    {
        var window = _game.Open();

        _game.Runtime.Scenes.Load("Other");
        _game.Host.Step(2);

        // Pitch exists only in the scene "Other", so finding it shows that the load really took
        // place.
        Assert.NotNull(_game.Host.Find("Pitch"));
        Assert.False(window.IsDestroyed);
        Assert.True(window.SceneObject.SurvivesSceneLoads);
    }
}
