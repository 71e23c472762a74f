/*
 * Boots a game, asks it to play a pitch by scene name with PlayOutsideLevels, and steps frames
 * until the session reaches the awaited state. The first three tests use the harness over authored
 * content plus two extra scenes, while the last runs a second host whose content includes pitches
 * saved in the first game's data folder. The checks set scene, counters and saved keys against
 * their boot values. Sharing the SDK collection keeps these tests out of parallel runs, since each
 * harness points the process-wide event log at its own file.
 */
using Kickabout.Engine.Content;
using Kickabout.Game.Scripts.Global;
using Kickabout.Game.Scripts.LevelTools.Editing;
using Kickabout.Game.Tests.Sdk;

namespace Kickabout.Game.Tests.Session;

/// <summary>
/// A pitch played outside the levels (a player's own, the editor's test) is played, retried and
/// left without moving the saved position or sending a level event; one that cannot start is
/// left with its reason.
/// </summary>
[Collection(NativeSdkCollection.Name)]
public class OutsideLevelsTests
{
    private const string Result = "Session/Canvas/Result";

    /// <summary>
    /// Runs before the host exists, so both scenes are there from boot. "Own" is a copy of an
    /// authored pitch; "NoBall" parses as a scene but holds a single empty object, so it fails at
    /// the start of play.
    /// </summary>
    private static void AddOwnPitch(MemoryContentSource content)
    {
        Assert.True(content.TryRead("scenes/Pitch_2_3.json", out var text));
        content.AddScene("Own", text);
        content.AddScene("NoBall", """{"objects": [{"name": "Empty"}]}""");
    }

    [Fact]
    public void OwnPitch_IsPlayedAndRetried_ThenLeftForTheCurrentLevel_WithNoPositionMovedOrEventSent()
    {
        using var game = new SessionHarness(AddOwnPitch);
        game.BootToMain();
        var level = game.Runtime.Scenes.ActiveScene!.Name;
        // Counted after boot, so the calls that booting logs do not blur the final comparison.
        int events = game.SdkEvents().Count;

        game.Session.PlayOutsideLevels("Own", "OWN");
        game.WaitForMain();
        Assert.Equal("Own", game.Runtime.Scenes.ActiveScene!.Name);
        game.Play();
        game.Session.GameFail();
        game.Tap($"{Result}/Fail/Retry");
        game.WaitForMain();
        Assert.Equal("Own", game.Runtime.Scenes.ActiveScene!.Name);
        game.Play();
        game.Session.GameSuccess();
        game.Tap($"{Result}/Success/Continue");
        game.WaitForMain();

        Assert.Equal(level, game.Runtime.Scenes.ActiveScene!.Name);
        Assert.Null(game.Session.PitchOutsideLevels);
        Assert.Equal(1, game.Levels.TotalSubLevel);
        // The default of 0 means this passes both when the key was never written and when it holds
        // 0.
        Assert.Equal(0, game.Runtime.Prefs.GetInt(LevelManager.SubLevelKey, 0));
        Assert.Equal(events, game.SdkEvents().Count);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void PitchPlayedAtOnce_SkipsTheMainScreen_AndLeavingHandsBackToWhoAsked()
    {
        using var game = new SessionHarness(AddOwnPitch);
        game.BootToMain();
        var left = new List<string?>();

        game.Session.PlayOutsideLevels("Own", "OWN", left.Add, playAtOnce: true);
        Assert.True(game.Host.StepUntil(() => game.Session.State == SessionState.Playing, 600));
        game.Session.GameFail();
        game.Tap($"{Result}/Fail/Skip");

        // One null entry: the callback ran exactly once, and with no reason, which marks a normal
        // leave.
        Assert.Equal([null], left);
        Assert.Equal("Own", game.Runtime.Scenes.ActiveScene!.Name); // what comes next is the caller's
    }

    [Fact]
    public void PitchThatCannotStart_IsLeftWithItsReason_AndNoLevelIsSkipped()
    {
        using var game = new SessionHarness(AddOwnPitch);
        game.BootToMain();
        var left = new List<string?>();

        game.Session.PlayOutsideLevels("NoBall", "NO BALL", left.Add);
        // The outcome is not asserted here; if the callback never comes within 120 frames, the
        // list is empty and Assert.Single fails.
        game.Host.StepUntil(() => left.Count > 0, 120);

        Assert.Single(left);
        Assert.Contains("holds no ball", left[0], StringComparison.Ordinal);
        Assert.Equal(1, game.Levels.TotalSubLevel);
        Assert.Equal(0, game.Runtime.Prefs.GetInt(LevelManager.SubLevelKey, 0));
    }

    [Fact]
    public void PlayersPitchFromTheDataFolder_StartsTheSession()
    {
        using var game = new SessionHarness(prepareDataFolder: folder =>
        {
            Assert.True(FolderContentSource.FindDefault().TryRead("scenes/Pitch_1_2.json", out var text));
            new PlayerPitches(folder).Save("Mine", text);
        });
        var source = new PlayerPitchSource(game.Runtime.Content.Source, new PlayerPitches(game.DataFolder));
        source.Allow(game.Runtime.Content.GetAsset<PitchPalette>(PitchPalette.AssetNameDefault).Templates());
        // The second game gets a data folder below the first, while its source still reads pitches
        // from the outer one.
        using var own = GameTestHost.Create(source, dataFolder: Path.Combine(game.DataFolder, "own"));
        own.LoadScene(GameSetup.BootScene);
        own.Step();
        // Two runtimes are alive, so this one is made current before the static
        // GameManager.Instance is used.
        own.Runtime.MakeCurrent();

        GameManager.Instance!.PlayOutsideLevels("pitches/Mine", "MINE");

        // State alone is not enough, because the boot level's main screen is also Main.
        Assert.True(own.StepUntil(() => GameManager.Instance?.State == SessionState.Main && own.Runtime.Scenes.ActiveScene?.Name == "pitches/Mine", 900));
    }
}
