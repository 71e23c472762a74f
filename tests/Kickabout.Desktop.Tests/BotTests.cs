using Kickabout.Desktop.Autoplay;
using Kickabout.Engine.Content;
using Kickabout.Game;
using Kickabout.Game.Scripts.Global;
using Kickabout.Game.Tests;

namespace Kickabout.Desktop.Tests;

/// <summary>
/// The bots on the authored pitches, in process, each from a fresh start of its sub-level: they
/// play through the screens and the joystick as a person does, and the autoplay bot clears every
/// sub-level of the first loop.
/// </summary>
public class BotTests
{
    private static readonly FolderContentSource Content = FolderContentSource.FindDefault();

    private static List<LevelJump.Position> FirstLoop() => SubLevelTrial.FirstLoop(Content);

    private static LevelJump.Position At(string label) => FirstLoop().Find(p => p.Label == label);

    /// <summary>
    /// The autoplay bot on every sub-level, and on every other child of the variant pickers, which
    /// the repeat loop may show: each from a fresh start, for one seed. The trials run side by
    /// side, each in a game of its own, so that a first loop of a hundred and more sub-levels
    /// takes seconds.
    /// </summary>
    [Fact]
    public void Autoplay_LoadsAndClearsEverySubLevelOfTheFirstLoop_AndEveryOtherVariant()
    {
        var trials = new List<(string Label, LevelJump.Position Position, string? Picks)>();
        foreach (var p in FirstLoop())
        {
            trials.Add((p.Label, p, null));
            var pickers = SubLevelTrial.Pickers(Content, p.Scene);
            for (int variant = 1; SubLevelTrial.Picks(pickers, variant) is { } picks; variant++) trials.Add(($"{p.Label} variant {variant + 1}", p, picks));
        }
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(trials, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount - 1) }, t =>
        {
            var outcome = SubLevelTrial.Run(Content, t.Position, Bots.AutoplayName, seed: 1, maxAttempts: 3, maxFrames: 60 * 120, t.Picks);
            if (!outcome.Scored) failures.Add($"{t.Label}: not cleared in {outcome.Attempts} attempts; misses: {string.Join(", ", outcome.Misses)}{(outcome.TimedOut ? ", out of time" : "")}");
            else if (outcome.Errors > 0) failures.Add($"{t.Label}: {outcome.Errors} errors logged");
        });

        Assert.True(failures.IsEmpty, $"{failures.Count} of {trials.Count} trials:\n" + string.Join("\n", failures.Order()));
        Assert.True(trials.Count >= 47, $"only {trials.Count} trials");
    }

    [Fact]
    public void FlickUp_ScoresOnTheFirstPitch_ThroughTheSwipe()
    {
        // The first pitch is an open run to the goal: a single fast flick lifts the ball into the net.
        var outcome = SubLevelTrial.Run(Content, At("1.1"), Bots.FlickUpName, seed: 2, maxAttempts: 1, maxFrames: 60 * 20);

        Assert.True(outcome.Scored, string.Join(", ", outcome.Misses));
    }

    public enum Expected { Scores, ScoresWithAKick, FallsIntoAHole, NeverScores }

    /// <summary>
    /// What each bot is meant to show on two fixed pitches, for one seed, first try: the lesson's
    /// open run that every bot wins, and a pitch of holes that ends in a trench across the pitch,
    /// which only a lifted ball crosses: the bots that flick win it with a counted kick, the dribble
    /// bot never gets over, the hold-up bot runs into a hole.
    /// </summary>
    [Theory]
    [InlineData("1.1", Bots.HumanName, Expected.Scores)]
    [InlineData("1.1", Bots.DribbleName, Expected.Scores)]
    [InlineData("1.1", Bots.HoldUpName, Expected.Scores)]
    [InlineData("2.1", Bots.AutoplayName, Expected.ScoresWithAKick)]
    [InlineData("2.1", Bots.HumanName, Expected.ScoresWithAKick)]
    [InlineData("2.1", Bots.DribbleName, Expected.NeverScores)]
    [InlineData("2.1", Bots.HoldUpName, Expected.FallsIntoAHole)]
    [InlineData("2.1", Bots.FlickUpName, Expected.FallsIntoAHole)]
    public void EachBot_ClearsOrFailsAsExpected_OnFixedPitches(string label, string bot, Expected expected)
    {
        var outcome = SubLevelTrial.Run(Content, At(label), new TrialSettings { Bot = bot, Seed = 2, MaxFrames = 60 * 40 });

        string what = $"{bot} on {label}: {string.Join(", ", outcome.Misses)}{(outcome.TimedOut ? ", out of time" : "")}, {outcome.Kicks} kicks";
        switch (expected)
        {
            case Expected.Scores:
                Assert.True(outcome.Scored, what);
                break;
            case Expected.ScoresWithAKick:
                Assert.True(outcome.Scored && outcome.Kicks > 0, what);
                break;
            case Expected.FallsIntoAHole:
                Assert.Equal([FailReason.Hole], outcome.Misses);
                break;
            case Expected.NeverScores:
                Assert.True(!outcome.Scored && outcome.TimedOut && outcome.Misses.Count == 0, what);
                break;
        }
        Assert.Equal(0, outcome.Errors);
    }

    [Fact]
    public void HumanBot_AnswersAQuarterSecondLater_ThanTheAutoplayBot()
    {
        // The same seed draws the same wait before the first press (without the person's own wait to
        // start); the person's finger comes 0.25 s (15 frames) after it.
        int sharp = FirstPressFrame(new AutoplayBot(4), seed: 4);
        int person = FirstPressFrame(new AutoplayBot(4, BotLimits.Person() with { StartsWithin = 0f }), seed: 4);

        Assert.Equal(sharp + 15, person);
    }

    /// <summary>Frames from the Play tap to the bot's first press on the stick, on the first pitch.</summary>
    private static int FirstPressFrame(PlayerBot bot, int seed)
    {
        using var host = GameTestHost.Create(Content, seed: seed);
        var runtime = host.Runtime;
        LevelJump.Store(runtime.Prefs, At("1.2"));
        host.LoadScene(GameSetup.BootScene);
        int playFrame = -1;
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            var (pointer, down) = bot.Decide(runtime);
            runtime.Input.ReportPointer(-1, pointer, down);
            host.Step();
            runtime.MakeCurrent();
            if (GameManager.Instance?.State != SessionState.Playing) continue;
            if (playFrame < 0) playFrame = frame;
            else if (down) return frame - playFrame;
        }
        return -1;
    }

    [Fact]
    public void EveryAttempt_StartsAtItsOwnMoment_AndTheSeedRepeatsTheRun()
    {
        // Holding up on the hole pitch loses every attempt: the bot retries again and again.
        var first = PressFramesOfAttempts(seed: 5);
        var again = PressFramesOfAttempts(seed: 5);
        var other = PressFramesOfAttempts(seed: 6);

        Assert.Equal(4, first.Count);
        Assert.True(first.Distinct().Count() > 1, $"every attempt began alike: {string.Join(", ", first)}");
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    /// <summary>For each of four attempts, the frames from the Play tap to the bot's first press.</summary>
    private static List<int> PressFramesOfAttempts(int seed)
    {
        using var host = GameTestHost.Create(Content, seed: seed);
        var runtime = host.Runtime;
        LevelJump.Store(runtime.Prefs, At("2.1"));
        host.LoadScene(GameSetup.BootScene);
        var bot = Bots.Create(Bots.HoldUpName, seed);
        var presses = new List<int>();
        int playFrame = -1;
        bool pressed = false;
        for (int frame = 0; frame < 60 * 60 && presses.Count < 4; frame++)
        {
            var (pointer, down) = bot.Decide(runtime);
            runtime.Input.ReportPointer(-1, pointer, down);
            host.Step();
            runtime.MakeCurrent();
            bool playing = GameManager.Instance?.State == SessionState.Playing;
            if (!playing)
            {
                playFrame = -1;
                continue;
            }
            if (playFrame < 0)
            {
                playFrame = frame;
                pressed = false;
            }
            if (down && !pressed)
            {
                pressed = true;
                presses.Add(frame - playFrame);
            }
        }
        return presses;
    }
}
