/*
 * Loads small pitch scenes through a LevelFixture and checks which child a picker leaves active
 * and what it stores. The pickers share one prefs text of name:index entries joined by semicolons.
 * In the first loop child 0 is shown and nothing is stored. Later a picker uses a stored pick that
 * fits, or draws one and appends it, so retries and restarts look the same until advancing removes
 * the key. The last test covers the lookup of the session controller, which tells whether the
 * first loop is still running.
 */
using Kickabout.Game.Scripts.Gameplay;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Game.Tests.Levels;

/// <summary>The variant picker in real sub-level scenes, with a session controller and without.</summary>
public class PickOneRandomChildTests
{
    private const string Key = PickOneRandomChild.RandomChildKey;

    // One pitch with two pickers: "Walls" with three variants and "Cars" with two.
    private const string PitchWithPickers = """
        {"objects":[
          {"name":"Walls","components":[{"type":"PickOneRandomChild"}],"children":[{"name":"W0"},{"name":"W1"},{"name":"W2"}]},
          {"name":"Cars","components":[{"type":"PickOneRandomChild"}],"children":[{"name":"C0"},{"name":"C1"}]},
        """ + LevelFixture.StandInBall + "]}";

    /// <summary>
    /// With a single set, Level 0 is the whole first loop and Level 1 already repeats, which is why
    /// tests seed LM.Level with 1 to get drawn picks. P_1 and P_2 hold the same pickers, so the
    /// same names can be checked after advancing.
    /// </summary>
    private static LevelFixture NewGame(int seed = 7) =>
        new LevelFixture(false, seed, new TestLevelSet(true, false, "", "P_1", "P_2"))
            .WithScene("P_1", PitchWithPickers)
            .WithScene("P_2", PitchWithPickers);

    /// <summary>
    /// Returns the index of the active child, or -1 when none is active, and fails the test when a
    /// second one is found.
    /// </summary>
    private static int Shown(LevelFixture f, string picker)
    {
        var t = f.Host.Find(picker)!.Transform;
        int shown = -1;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (!t.GetChild(i).SceneObject.ActiveSelf) continue;
            Assert.Equal(-1, shown); // exactly one child is shown
            shown = i;
        }
        return shown;
    }

    [Fact]
    public void FirstLoop_ShowsChildZero_AndLeavesTheStoreAlone()
    {
        using var f = NewGame().Start();

        f.Load();

        Assert.Equal(0, Shown(f, "Walls"));
        Assert.Equal(0, Shown(f, "Cars"));
        Assert.False(f.Runtime.Prefs.HasKey(Key));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RepeatLoop_RetriesAndRestartsKeepThePick_AndAdvancingForgetsIt(int seed)
    {
        using var f = NewGame(seed).WithPrefs("""{"LM.Level": 1}""").Start();
        f.Load();
        var picks = (Shown(f, "Walls"), Shown(f, "Cars"));
        // Entries are appended in the order of the pickers in the scene, so Walls comes before
        // Cars.
        Assert.Equal($"Walls:{picks.Item1};Cars:{picks.Item2}", f.StoredText(Key));

        f.Load(); // retry
        Assert.Equal(picks, (Shown(f, "Walls"), Shown(f, "Cars")));
        f.Start().Load(); // the app restarts on the same sub-level
        Assert.Equal(picks, (Shown(f, "Walls"), Shown(f, "Cars")));
        Assert.Equal($"Walls:{picks.Item1};Cars:{picks.Item2}", f.StoredText(Key));

        f.Next();
        // The key was removed on advancing; the pickers of the next sub-level drew afresh.
        Assert.Equal($"Walls:{Shown(f, "Walls")};Cars:{Shown(f, "Cars")}", f.StoredText(Key));
    }

    [Theory]
    [InlineData("AB:2", "AB:2;A:")] // "A" occurs in the text, but no entry is named exactly A
    [InlineData("A:5", "A:5;A:")] // an index beyond the children is drawn again and appended
    [InlineData("A:x", "A:x;A:")] // text the game never writes reads as no pick
    [InlineData("A", "A;A:")]
    [InlineData("B:1;A:1", "B:1;A:1")] // a fitting pick is used and nothing is written
    public void StoredPicks_AreReadByExactName(string stored, string expectedStart)
    {
        using var f = NewGame()
            .WithScene("Pitch", """{"objects":[{"name":"A","components":[{"type":"PickOneRandomChild"}],"children":[{"name":"V0"},{"name":"V1"},{"name":"V2"}]}]}""")
            .WithPrefs($$"""{"LM.Level": 1, "{{Key}}": "{{stored}}"}""")
            .Start();

        // The scene holds only a picker named A, so entries for AB or B have to survive untouched.
        f.Host.LoadScene("Pitch");

        var text = f.StoredText(Key);
        int shown = Shown(f, "A");
        Assert.StartsWith(expectedStart, text);
        // The index is drawn, so the expected text is completed from the child on show: stored
        // "A:5" with child 2 shown must become "A:5;A:2". Unchanged text means the stored pick,
        // child 1, was used.
        if (text != stored) Assert.Equal(expectedStart + shown, text);
        else Assert.Equal(1, shown);
    }

    [Fact]
    public void PickersWithTheSameName_ShareOnePick()
    {
        using var f = NewGame()
            .WithScene("Pitch", """
                {"objects":[
                  {"name":"Twin","components":[{"type":"PickOneRandomChild"}],"children":[{"name":"A0"},{"name":"A1"},{"name":"A2"}]},
                  {"name":"Row","children":[
                    {"name":"Twin","components":[{"type":"PickOneRandomChild"}],"children":[{"name":"B0"},{"name":"B1"},{"name":"B2"}]}]}
                ]}
                """)
            .WithPrefs("""{"LM.Level": 1}""")
            .Start();

        f.Host.LoadScene("Pitch");

        var first = f.Host.Find("Twin")!.Transform;
        var second = f.Host.Find("Row/Twin")!.Transform;
        // The parse is part of the check: a second entry, as in "Twin:1;Twin:2", would leave
        // "1;Twin" between the colons and make int.Parse throw. Entries are keyed by the object's
        // own name and not by its path, so Row/Twin shares the pick of Twin.
        int pick = int.Parse(f.StoredText(Key).Split(':')[1]);
        Assert.Equal($"Twin:{pick}", f.StoredText(Key));
        Assert.True(first.GetChild(pick).SceneObject.ActiveSelf);
        Assert.True(second.GetChild(pick).SceneObject.ActiveSelf);
    }

    [Fact]
    public void WithoutSessionController_PicksAtRandom_AndAPickerWithoutChildrenShowsNothing()
    {
        using var f = NewGame()
            .WithScene("Pitch", """
                {"objects":[
                  {"name":"Empty","components":[{"type":"PickOneRandomChild"}]},
                  {"name":"Walls","components":[{"type":"PickOneRandomChild"}],"children":[{"name":"W0"},{"name":"W1"}]}
                ]}
                """)
            .Start();
        f.Host.Find("Session")!.Destroy();
        // Gives the destruction a frame to take effect before the pitch loads.
        f.Host.Step();

        f.Host.LoadScene("Pitch"); // Level is 0, but no session controller says it is the first loop

        Assert.Null(GameManager.Instance);
        // Without a controller the pickers draw and store even at Level 0. The picker without
        // children still writes an entry, with index 0.
        Assert.Equal($"Empty:0;Walls:{Shown(f, "Walls")}", f.StoredText(Key));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void CleanSavedRandomIdx_RemovesTheKey()
    {
        using var f = NewGame().WithPrefs($$"""{"{{Key}}": "A:1"}""").Start();

        PickOneRandomChild.CleanSavedRandomIdx();

        Assert.False(f.Runtime.Prefs.HasKey(Key));
    }

    [Fact]
    public void Instance_FindsTheLiveSessionController_AndForgetsADestroyedOne()
    {
        using var f = NewGame().Start();
        var first = GameManager.Instance;
        Assert.Same(f.Host.Find("Session")!.GetComponent<GameManager>(), first);

        first!.SceneObject.Destroy();
        // No frame is stepped after Destroy, so the lookup has to pass over a destroyed controller
        // at once. It must not settle on null either, since the controller created next has to be
        // found.
        Assert.Null(GameManager.Instance);
        var replacement = f.Runtime.CreateObject("Replacement").AddComponent<GameManager>();
        Assert.Same(replacement, GameManager.Instance);
        Assert.False(replacement.IsFirstLevelLoop); // no level manager to ask
    }
}
