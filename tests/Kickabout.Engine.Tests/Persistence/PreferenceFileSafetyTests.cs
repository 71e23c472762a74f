/*
 * Runs PreferenceStore against real files in temporary folders, with something odd planted at the
 * file itself, at its temporary name or in its content. The constructor reads the file and the
 * setters write it at once, so plants for the loading step must be in place, and the log listener
 * attached, before the store is built. Outcomes are read from the store's getters and SaveProblem,
 * from the log, and from what lies on disk afterwards. A second store on the same path shows what
 * was really saved.
 */
using System.Diagnostics;
using Kickabout.Engine.Diagnostics;
using Kickabout.Engine.Persistence;

namespace Kickabout.Engine.Tests.Persistence;

/// <summary>
/// prefs.json that is not what it seems (a link, a named pipe, a folder), planted temporary names,
/// files and entries far too large or deep, a folder that goes away, and runs that keep the
/// stored place: nothing is written over what could not be read, nothing is written elsewhere,
/// nothing hangs, and the reason is said.
/// </summary>
public class PreferenceFileSafetyTests
{
    /// <summary>
    /// Sits outside the data folder as the link's target, and is compared afterwards, so a write
    /// that followed the link would show.
    /// </summary>
    private const string Progress = """{"LM.Level": 3, "LM.TotalSubLevel": 9}""";

    /// <summary>
    /// What to plant, with the words SaveProblem must use for it. Both link rows expect the same
    /// words: the link itself is judged, whether or not its target exists.
    /// </summary>
    public static TheoryData<string, string> NotAFile => new()
    {
        { "a named pipe", "a named pipe (FIFO)" },
        { "a folder", "a folder" },
        { "a link to a file elsewhere", "a symbolic link" },
        { "a link to nothing", "a symbolic link" },
    };

    [Theory]
    [MemberData(nameof(NotAFile))]
    public void SomethingOtherThanAFileAtPrefsJson_IsLeftAsItIs_AndTheGamePlaysOnWithoutSaving(string what, string kind)
    {
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        var file = dir.File("prefs.json");
        var target = outside.File("progress-elsewhere.json");
        File.WriteAllText(target, Progress);
        switch (what)
        {
            case "a named pipe": MakeFifo(file); break;
            case "a folder": Directory.CreateDirectory(file); break;
            case "a link to a file elsewhere": File.CreateSymbolicLink(file, target); break;
            // The target is never created, so a write that followed this link would make gone.json
            // appear outside the folder.
            default: File.CreateSymbolicLink(file, outside.File("gone.json")); break;
        }
        var lines = new List<string>();
        using var log = new GameLog(null, toStandardError: false);
        log.LineWritten += (_, line) => lines.Add(line);

        var store = new PreferenceStore(file, log); // a pipe must not block here
        store.SetInt("LM.Level", 4);

        // The value is answered from memory although it cannot be saved.
        Assert.Equal(4, store.GetInt("LM.Level"));
        Assert.Equal($"prefs.json cannot be read: it is {kind}, not a file", store.SaveProblem);
        // One line in all, although both the load and the SetInt met the unusable path.
        Assert.Contains(kind, Assert.Single(lines));
        Assert.Equal(Progress, File.ReadAllText(target));
        Assert.False(File.Exists(outside.File("gone.json")));
        // The plant must keep its kind: only the folder row is a directory, and only the two link
        // rows have a link target. For the pipe both checks expect false.
        Assert.Equal(what == "a folder", Directory.Exists(file));
        Assert.Equal(what.StartsWith("a link", StringComparison.Ordinal), new FileInfo(file).LinkTarget is not null);
        // GetFileSystemEntries lists folders and links too, so a copy set aside or a leftover
        // temporary file would be seen.
        Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("before the start")]  // left by an earlier process of the same number, or planted
    [InlineData("after the start")]   // planted while the game runs
    public void ALinkAtTheTemporaryName_IsRemoved_AndNeverWrittenThrough(string when)
    {
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        var file = dir.File("prefs.json");
        var target = outside.File("victim.txt");
        File.WriteAllText(target, "not the game's");
        // The temporary name holds the process number. The store runs inside the test's own
        // process, so the test can foretell the name.
        var temp = dir.File($".prefs.json.{Environment.ProcessId}.tmp");
        if (when == "before the start") File.CreateSymbolicLink(temp, target);

        var store = new PreferenceStore(file, new GameLog(null, toStandardError: false));
        if (when == "after the start") File.CreateSymbolicLink(temp, target);
        store.SetInt("LM.Level", 2);

        Assert.Equal("not the game's", File.ReadAllText(target));
        // The save must still succeed, not merely avoid the link: a fresh store finds the 2 in
        // prefs.json.
        Assert.Equal(2, new PreferenceStore(file, new GameLog(null, toStandardError: false)).GetInt("LM.Level"));
        Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName));
        Assert.Null(store.SaveProblem);
    }

    [Theory]
    [InlineData("an entry nested 65 deep", 1)]
    [InlineData("an entry nested 100,000 deep", 1)]
    [InlineData("an entry of 100 KB", 1)]
    [InlineData("a list and an object", 2)]
    public void ABadEntry_IsDroppedAlone_AndTheRestIsKept(string what, int dropped)
    {
        using var dir = new TempFolder();
        var file = dir.File("prefs.json");
        // Each text is well-formed JSON, so it is the store's own limits and types that refuse it.
        // 65 is one past the default depth of 64 in System.Text.Json. In the deep object one brace
        // plus 99,999 nested openings match the 100,000 closing braces.
        var bad = what switch
        {
            "an entry nested 65 deep" => "\"deep\": " + new string('[', 65) + new string(']', 65),
            "an entry nested 100,000 deep" => "\"deep\": " + new string('{', 1) + string.Concat(Enumerable.Repeat("\"a\":{", 99_999)) + new string('}', 100_000),
            "an entry of 100 KB" => "\"big\": \"" + new string('x', 100_000) + "\"",
            _ => "\"list\": [1, 2], \"object\": {\"a\": 1}",
        };
        // The bad entry stands between two good ones: finding LM.TotalSubLevel proves that reading
        // went on past it.
        File.WriteAllText(file, $$"""{"LM.Level": 3, {{bad}}, "LM.TotalSubLevel": 9}""");
        var lines = new List<string>();
        using var log = new GameLog(null, toStandardError: false);
        log.LineWritten += (_, line) => lines.Add(line);

        var store = new PreferenceStore(file, log);

        Assert.Equal((3, 9), (store.GetInt("LM.Level"), store.GetInt("LM.TotalSubLevel")));
        Assert.Equal(2, store.Keys.Count());
        // The cut-off word matches both "1 entry" and "2 entries".
        Assert.Contains($"{dropped} entr", Assert.Single(lines));
        Assert.False(File.Exists(file + ".corrupt"));
    }

    [Fact]
    public void AFileFarLargerThanPreferences_IsSetAside_WithoutBeingReadWhole()
    {
        using var dir = new TempFolder();
        var file = dir.File("prefs.json");
        using (var stream = File.Create(file))
        {
            stream.Write("{\"LM.Level\": 3, \"pad\": \""u8);
            // One byte over the limit, the smallest size that must be refused.
            stream.SetLength(PreferenceStore.MaxFileBytes + 1); // sparse: the test writes no 4 MB either
        }
        using var log = new GameLog(null, toStandardError: false);

        var store = new PreferenceStore(file, log);
        store.SetInt("LM.Level", 1);

        Assert.Equal(1, log.ErrorCount);
        // The full length shows that the file was moved aside whole, not cut short.
        Assert.Equal(PreferenceStore.MaxFileBytes + 1, new FileInfo(file + ".corrupt").Length);
        Assert.True(new FileInfo(file).Length < 100);
    }

    [Fact]
    public void HeldBackKeys_ChangeInMemoryOnly_UntilReleasedOrAllIsDeleted()
    {
        using var dir = new TempFolder();
        var file = dir.File("prefs.json");
        File.WriteAllText(file, """{"LM.Level": 3, "LM.SubLevel": 1, "PV.Sound": 1}""");
        var store = new PreferenceStore(file, new GameLog(null, toStandardError: false));
        // Loads a fresh store each time, so it answers what is on disk, not what the first store
        // holds in memory.
        PreferenceStore Reread() => new(file, new GameLog(null, toStandardError: false));

        // LM.TotalSubLevel is not in the file yet: a key can be held back before it exists.
        store.HoldBack(["LM.Level", "LM.SubLevel", "LM.TotalSubLevel"]);
        store.SetInt("LM.Level", 7);
        store.SetInt("LM.TotalSubLevel", 40);
        store.SetInt("PV.Sound", 0);

        Assert.Equal((7, 40), (store.GetInt("LM.Level"), store.GetInt("LM.TotalSubLevel")));
        // PV.Sound is not held back, so its 0 is on disk. It is asked with default 1, so that a
        // missing key could not pass for the stored 0.
        Assert.Equal((3, 1, false, 0), (Reread().GetInt("LM.Level"), Reread().GetInt("LM.SubLevel"), Reread().HasKey("LM.TotalSubLevel"), Reread().GetInt("PV.Sound", 1)));

        // Release writes the 7 by itself, with no setter called after it. LM.TotalSubLevel stays
        // held back.
        store.Release("LM.Level");
        Assert.Equal((7, false), (Reread().GetInt("LM.Level"), Reread().HasKey("LM.TotalSubLevel")));

        // DeleteAll also ends the holding back: the next SetInt on LM.TotalSubLevel, never
        // released by name, reaches the file.
        store.DeleteAll();
        store.SetInt("LM.TotalSubLevel", 2);
        Assert.Equal(["LM.TotalSubLevel"], Reread().Keys);
    }

    [Fact]
    public void AFolderRemovedWhileTheGameRuns_IsNotMadeAgain()
    {
        // Not a using declaration, because the test removes the folder itself halfway through.
        var dir = new TempFolder();
        var file = dir.File("prefs.json");
        using var log = new GameLog(null, toStandardError: false);
        var store = new PreferenceStore(file, log);
        store.SetInt("LM.Level", 1);

        dir.Dispose();
        // Two writes fail here, yet only one error may be logged.
        store.SetInt("LM.Level", 2);
        store.SetInt("LM.Level", 3);

        Assert.False(Directory.Exists(dir.Path));
        Assert.Equal("the data folder was removed while the game ran", store.SaveProblem);
        Assert.Equal(1, log.ErrorCount);
    }

    private static void MakeFifo(string path)
    {
        // Needs the mkfifo program on the path. The exit code is checked so that a pipe that was
        // not made fails here, rather than leaving the test to run on a missing file.
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
