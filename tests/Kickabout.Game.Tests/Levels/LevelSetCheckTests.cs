/*
 * Covers the two stages at which an unplayable scene is caught. Loading a LevelSet asset checks
 * the scenes it names and throws when one is missing, does not load or holds no ball. Starting a
 * sub-level catches what that check lets through, such as a ball that is switched off, and skips
 * to the next one. The first two tests lay their content over the default folder and ask a runtime
 * for the asset; the last boots a whole session with one pitch replaced.
 */
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Game.Scripts.Config;
using Kickabout.Game.Scripts.Global;
using Kickabout.Game.Tests.Sdk;
using Kickabout.Game.Tests.Session;

namespace Kickabout.Game.Tests.Levels;

/// <summary>
/// xUnit runs the classes of one collection one after another, not in parallel.
/// </summary>
[Collection(NativeSdkCollection.Name)]
public class LevelSetCheckTests
{
    /// <summary>
    /// With two dollar signs only doubled braces are filled in, so single ones stay JSON. The
    /// scenes text is pasted as it is and must be whole JSON objects separated by commas, while
    /// bonus is a bare name.
    /// </summary>
    private static string LevelSet(string scenes, string bonus = "") =>
        $$"""{ "type": "LevelSet", "fields": { "repeatable": true, "bonusLevel": { "name": "{{bonus}}" }, "scenes": [ {{scenes}} ] } }""";

    /// <summary>
    /// Indexes in the field path count from 0: in the first case Pitch_1_1 passes and the second
    /// entry is blamed as scenes[1].
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Pitch_1_1" }, { "name": "Pitch_9_9" }""", "", "field 'scenes[1].name': no scene named 'Pitch_9_9'")]
    [InlineData("""{ "name": "MainScene" }""", "", "field 'scenes[0].name': the scene 'MainScene' (content/scenes/MainScene.json) holds no ball")]
    [InlineData("""{ "name": "Boot" }""", "", "field 'scenes[0].name': the scene 'Boot' (content/scenes/Boot.json) holds no ball")]
    [InlineData("""{ "name": "Pitch_1_1" }""", "Nowhere", "field 'bonusLevel.name': no scene named 'Nowhere'")]
    [InlineData("""{ "name": "Broken" }""", "", "field 'scenes[0].name': the scene 'Broken' does not load: scenes/Broken.json: not valid JSON")]
    public void ALevelSetNamingAMissingOrBalllessScene_DoesNotLoad_AndTheErrorNamesFileAndField(string scenes, string bonus, string expected)
    {
        var content = new MemoryContentSource(FolderContentSource.FindDefault())
            .AddConfig("levels/LevelSet_Test", LevelSet(scenes, bonus))
            .AddScene("Broken", "{ \"objects\": [");
        using var runtime = new GameRuntime(new GameRuntimeOptions { Content = content, Types = GameSetup.RegisterTypes(new ContentTypes()), LogToStandardError = false });

        // The runtime is built outside the assertion because the bad set only fails when it is
        // asked for.
        var e = Assert.Throws<ContentLoadException>(() => runtime.Content.GetAsset<LevelSet>("LevelSet_Test"));

        Assert.Contains("config/levels/LevelSet_Test.json, " + expected, e.Message);
    }

    [Fact]
    public void ALevelSetWhoseScenesAllHoldABall_Loads_IncludingABallPlacedByATemplate()
    {
        // The ball sits one level down in a template and is inactive, yet the load check accepts
        // it; whether it is active matters only when the sub-level starts.
        var content = new MemoryContentSource(FolderContentSource.FindDefault())
            .AddTemplate("BallKit", """{ "name": "Kit", "children": [ { "name": "Ball", "active": false, "components": [ { "type": "Player" } ] } ] }""")
            .AddScene("Kit_Pitch", """{ "objects": [ { "name": "Field" }, { "template": "BallKit" } ] }""")
            .AddConfig("levels/LevelSet_Test", LevelSet("""{ "name": "Pitch_1_1" }, { "name": "" }, { "name": "Kit_Pitch" }""", "Pitch_2_Bonus"));
        using var runtime = new GameRuntime(new GameRuntimeOptions { Content = content, Types = GameSetup.RegisterTypes(new ContentTypes()), LogToStandardError = false });

        var set = runtime.Content.GetAsset<LevelSet>("LevelSet_Test");

        Assert.Equal(3, set.LevelCount); // the empty entry is the level manager's to report
    }

    [Theory]
    // The ball's body has no mass: the pitch cannot be built.
    [InlineData("""{ "objects": [ { "name": "Ball", "components": [ { "type": "Rigidbody", "fields": { "mass": 0 } }, { "type": "Player" } ] } ] }""",
        "it does not load: ", "scenes/Pitch_1_1.json: object 'Ball', field 'mass'")]
    // The ball is there but switched off: nothing could ever score or fail.
    [InlineData("""{ "objects": [ { "name": "Ball", "active": false, "components": [ { "type": "Player" } ] } ] }""",
        "scenes/Pitch_1_1.json holds no ball", "")]
    public void ASubLevelThatCannotStart_IsReportedAndSkipped_InsteadOfLeavingTheSessionWaiting(string pitch, string why, string detail)
    {
        using var game = new SessionHarness(content => content.AddScene("Pitch_1_1", pitch));

        game.BootToMain();

        // Skipping counts like playing: the position goes from 0, 0, 1 to sub-level 1 with a total
        // of 2. Sub-level 1 is Pitch_1_2 because the scene names count from 1.
        Assert.Equal((0, 1, 2), (game.Levels.Level, game.Levels.SubLevel, game.Levels.TotalSubLevel));
        Assert.Equal("Pitch_1_2", game.Runtime.Scenes.ActiveScene!.Name);
        // Assert.Single also fails on a second match, so reporting the same pitch twice would show
        // here.
        var reported = Assert.Single(game.Errors, e => e.Contains("cannot start", StringComparison.Ordinal));
        Assert.Contains("Level 1-1: the scene 'Pitch_1_1' cannot start, " + why, reported);
        Assert.Contains(detail, reported);
        Assert.Equal(2, game.Runtime.Prefs.GetInt(LevelManager.TotalSubLevelKey));
    }
}
