/*
 * Saves pitches into a fresh data folder before the game boots, lays a PlayerPitchSource over the
 * authored content, and then drives the list from the main screen. One test goes through labels, a
 * disabled row, play and return to the level; the other opens the list with nothing saved.
 */
using Kickabout.Engine.Content;
using Kickabout.Engine.UI;
using Kickabout.Game.Scripts.Global;
using Kickabout.Game.Scripts.LevelTools.Editing;
using Kickabout.Game.Scripts.UI.MainView;
using Kickabout.Game.Tests.Sdk;
using Kickabout.Game.Tests.Session;

namespace Kickabout.Game.Tests.UI;

/// <summary>The main screen lists the player's own pitches beside the levels; a row plays its pitch, a damaged one says it cannot be played.</summary>
[Collection(NativeSdkCollection.Name)]
public class MyPitchesTests
{
    private const string Screen = "Session/Canvas/MainView/MyPitches";

    /// <summary>
    /// The harness calls prepareDataFolder first and wrapContent second, so the pitches are on disk
    /// before the source is built. The optional callback can add more of them after the standard
    /// three.
    /// </summary>
    private static SessionHarness Game(Action<PlayerPitches>? pitches = null) => new(
        prepareDataFolder: folder =>
        {
            Assert.True(FolderContentSource.FindDefault().TryRead("scenes/Pitch_1_3.json", out var text));
            var mine = new PlayerPitches(folder);
            mine.Save("Good", text);
            mine.Save("Also good", text);
            Directory.CreateDirectory(mine.Folder);
            // Written as a raw file rather than through Save; the test expects its row to be
            // refused because of what it holds.
            File.WriteAllText(Path.Combine(mine.Folder, "Broken.json"), """{"objects": [{"template": "DebugWindow"}]}""");
            pitches?.Invoke(mine);
        },
        wrapContent: (content, data) =>
        {
            var source = new PlayerPitchSource(content, new PlayerPitches(data));
            // The palette must be loaded through a runtime, and the harness's host does not exist
            // yet at this point. A short-lived host over the same content supplies the template
            // names and is disposed on return.
            using var probe = GameTestHost.Create(content);
            source.Allow(probe.Runtime.Content.GetAsset<PitchPalette>(PitchPalette.AssetNameDefault).Templates());
            return source;
        });

    private static string Label(SessionHarness game, int row) =>
        game.Object($"{Screen}/Rows/Row ({row})/Label").GetComponent<UiText>()!.Text;

    [Fact]
    public void MyPitches_ListsThePitchesByName_AndARowPlaysItsPitchAtOnce_ThenBackToTheLevel()
    {
        using var game = Game();
        game.BootToMain();
        var level = game.Runtime.Scenes.ActiveScene!.Name;

        game.Tap("Session/Canvas/MainView/MyPitchesButton");
        Assert.True(game.Shown(Screen));
        // "Good" was saved first yet comes last, so the order is by name and not by time of
        // saving.
        Assert.Equal(["Also good", "Broken: cannot be played", "Good"], [Label(game, 0), Label(game, 1), Label(game, 2)]);
        Assert.False(game.Object($"{Screen}/Rows/Row (1)").GetComponent<UiButton>()!.Interactable);

        // Rows count from zero, so Row (2) is the third label, "Good".
        game.Tap($"{Screen}/Rows/Row (2)");
        Assert.True(game.Host.StepUntil(() => game.Session.State == SessionState.Playing, 600), "the pitch did not start");
        Assert.Equal("pitches/Good", game.Runtime.Scenes.ActiveScene!.Name);
        Assert.Equal("GOOD", game.Object("Session/Canvas/Gameplay/BonusTitle").GetComponent<UiText>()!.Text);
        game.Session.GameSuccess();
        game.Tap("Session/Canvas/Result/Success/Continue");
        game.WaitForMain();

        Assert.Equal(level, game.Runtime.Scenes.ActiveScene!.Name);
        Assert.Equal(1, game.Levels.TotalSubLevel);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void NoPitches_SaysHowToMakeOne()
    {
        using var game = new SessionHarness();
        game.BootToMain();

        game.Object("Session/Canvas/MainView").GetComponent<MainView>()!.OnClickBtnMyPitches();

        Assert.Contains("None yet", game.Object($"{Screen}/Info").GetComponent<UiText>()!.Text, StringComparison.Ordinal);
        // FindByPath gives null for a missing object, where the harness's Object would throw.
        Assert.Null(game.Runtime.FindByPath($"{Screen}/Rows/Row (0)"));
    }
}
