/*
 * Checks SubLevelTrial.RunScene, which plays one scene with a bot and returns an Outcome holding
 * the score, losses, misses and camera figures. Most tests pass HolePitch as text under a name of
 * their own, while one names a scene of the content and passes no text. The rest cover what ends a
 * trial with an exception: a bad or unknown name, a pitch that does not load, and a cancelled
 * token.
 */
using System.Numerics;
using Kickabout.Desktop.Autoplay;
using Kickabout.Engine.Content;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Desktop.Tests;

/// <summary>
/// A trial of a pitch that no level set names, as a pitch editor runs it: the pitch given as text
/// over the game's content, played by a bot in a game of its own, on any thread, with where the
/// ball was lost.
/// </summary>
public class TrialTests
{
    /// <summary>
    /// Found once and shared by the tests, including the trials that run at the same time, so a
    /// trial that changed it would disturb the others.
    /// </summary>
    private static readonly FolderContentSource Content = FolderContentSource.FindDefault();

    /// <summary>A short pitch with a hole across the straight way, a way round it on the left.</summary>
    private const string HolePitch = """
        {"objects": [
          {"name": "Root", "children": [
            {"template": "World_Temple"},
            {"name": "level", "children": [
              {"template": "Field", "overrides": [{"component": "PitchField", "fields": {"width": 14, "nearLine": 4}}]},
              {"template": "Hole", "name": "Hole", "position": [1, 0, 16], "overrides": [{"component": "Hole", "fields": {"size": [10, 4]}}]}
            ]}
          ]},
          {"template": "Ball", "position": [0, 0.35, 8]}
        ]}
        """;

    [Fact]
    public void APitchGivenAsText_IsPlayed_AndSaysWhereTheBallWasLost()
    {
        // The same pitch and seed are played by two bots: one holds the stick up and runs into the
        // hole, the other has to find the way round and gets twice the frames for it.
        var lost = SubLevelTrial.RunScene(Content, "Pitch_Draft", new TrialSettings { Bot = Bots.HoldUpName, Seed = 2, MaxFrames = 60 * 20 }, HolePitch);
        var won = SubLevelTrial.RunScene(Content, "Pitch_Draft", new TrialSettings { Bot = Bots.AutoplayName, Seed = 2, MaxFrames = 60 * 40 }, HolePitch);

        Assert.False(lost.Scored);
        var loss = Assert.Single(lost.Losses);
        Assert.Equal(FailReason.Hole, loss.Reason);
        // Straight up the stick: the ball fell through the hole's middle, below the turf.
        Assert.InRange(loss.Position.X, -4f, 6f);
        // The hole is centred on x 1, z 16 and measures 10 by 4, so it spans x from -4 to 6 and z
        // from 14 to 18, the bounds used here and for x above.
        Assert.InRange(loss.Position.Z, 14f, 18f);
        Assert.True(loss.Position.Y < 0f, $"the lost ball was at {loss.Position}");
        Assert.True(won.Scored, $"autoplay: {string.Join(", ", won.Misses)}");
        Assert.Equal(0, won.Errors);
    }

    [Fact]
    public async Task TrialsSideBySide_OnOtherThreads_EachPlayTheirOwnGame()
    {
        var settings = new TrialSettings { Bot = Bots.HumanName, Seed = 3, MaxFrames = 60 * 40, WatchCamera = true };
        // A trial with fixed settings and seed repeats exactly, so this run on its own is the
        // yardstick for the four that run together; state shared between games would show as a
        // difference.
        var alone = SubLevelTrial.RunScene(Content, "Pitch_Draft", settings, HolePitch);

        var together = new Task<SubLevelTrial.Outcome>[4];
        for (int i = 0; i < together.Length; i++)
            together[i] = Task.Run(() => SubLevelTrial.RunScene(Content, "Pitch_Draft", settings, HolePitch));
        var outcomes = await Task.WhenAll(together);

        foreach (var o in outcomes)
        {
            Assert.Equal((alone.Scored, alone.FramesToScore, alone.Kicks), (o.Scored, o.FramesToScore, o.Kicks));
            Assert.Equal(alone.Losses, o.Losses);
            Assert.Equal(alone.Camera!.FollowFrames, o.Camera!.FollowFrames);
        }
        // Equal counts would also hold if no camera had followed anything, so this rules out a
        // match of zero with zero.
        Assert.True(alone.Camera!.FollowFrames > 60, "the camera followed the ball for no time");
    }

    [Fact]
    public void ASceneOfTheContent_IsPlayedByName_AsTheOnlySubLevel()
    {
        var outcome = SubLevelTrial.RunScene(Content, "Pitch_1_2", new TrialSettings { Bot = Bots.AutoplayName, Seed = 1, MaxFrames = 60 * 40 });

        Assert.True(outcome.Scored, string.Join(", ", outcome.Misses));
    }

    [Theory]
    [InlineData("../Pitch_1_1")]
    [InlineData("Pitch 1")]
    [InlineData("")]
    [InlineData("Pitch_Nowhere")]
    public void ASceneThatIsNoPlainNameOrIsNotThere_IsRefused(string scene)
    {
        var e = Assert.Throws<ArgumentException>(() => SubLevelTrial.RunScene(Content, scene, new TrialSettings()));

        // Any message contains the empty string, so for the empty name the test looks for the
        // words "no scene name" instead.
        Assert.Contains(scene.Length == 0 ? "no scene name" : scene, e.Message);
    }

    [Fact]
    public void APitchThatDoesNotLoad_SaysWhy()
    {
        // The text is valid JSON with a component type that does not exist, so the failure comes
        // from loading the scene, and the message has to name that type.
        var e = Assert.Throws<ContentLoadException>(() => SubLevelTrial.RunScene(Content, "Pitch_Draft", new TrialSettings(),
            """{"objects": [{"name": "Ball", "components": [{"type": "NoSuchThing"}]}]}"""));

        Assert.Contains("NoSuchThing", e.Message);
    }

    [Fact]
    public void ACancelledTrial_Stops()
    {
        using var cancel = new CancellationTokenSource();
        // Cancelling before the trial starts keeps the test free of timing. The pitch itself is
        // one that loads, so the exception can be put down to the token.
        cancel.Cancel();

        Assert.Throws<OperationCanceledException>(() => SubLevelTrial.RunScene(Content, "Pitch_Draft", new TrialSettings { Cancel = cancel.Token }, HolePitch));
    }
}
