/*
 * Calls CommandLine.Run in process with argument arrays, a callback in the place of the program's
 * start, and string writers for output and error. The callback either sets a flag, which shows
 * whether parsing let the run begin, or keeps the parsed options for the test to compare. The
 * number Run returns is checked as the exit code: 2 for refused arguments, 0 for accepted ones and
 * for help and version. No window or game is started, so these tests cover parsing and messages
 * only.
 */
using Kickabout.Desktop.Cli;
namespace Kickabout.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The cases cover unknown flags, values that don't parse or are out of range, switches given a
    /// value, and flags that exclude or need one another. For example, "0,5" is refused as a skill
    /// because the decimal mark is a point, while "0.5" is refused only for want of the human bot.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "x")]
    [InlineData("--frames", "-1")]
    [InlineData("--seed", "many")]
    [InlineData("--screenshot-frame", "3")]
    [InlineData("--data-dir", "")]
    [InlineData("--headless", "false")]
    [InlineData("--headless", "true")]
    [InlineData("--autoplay=false")]
    [InlineData("--summary", "0")]
    [InlineData("--debug", "yes")]
    [InlineData("--bot", "nobody")]
    [InlineData("--autoplay", "--bot", "hold-up")]
    [InlineData("--level", "2.1", "--scene", "Pitch_2_1")]
    [InlineData("--level", "")]
    [InlineData("--bot", "human", "--skill", "2")]
    [InlineData("--bot", "human", "--skill", "-0.1")]
    [InlineData("--bot", "human", "--skill", "0,5")]
    [InlineData("--bot", "human", "--skill", "NaN")]
    [InlineData("--bot", "autoplay", "--skill", "0.5")] // only the human bot has a skill
    [InlineData("--skill", "0.5")]
    [InlineData("--edit", "--headless")]
    [InlineData("--edit", "Pitch_2_1", "--level", "2.1")]
    [InlineData("--edit", "--bot", "autoplay")]
    [InlineData("--edit", "")]
    public void BadFlags_ExitWithCode2_AndSayWhy(params string[] args)
    {
        var error = new StringWriter();
        bool ran = false;

        // The callback would return 0, so a run that started by mistake fails on the exit code as
        // well as on the flag.
        int code = CommandLine.Run(args, _ => { ran = true; return 0; }, new StringWriter(), error);

        Assert.Equal(2, code);
        Assert.False(ran);
        Assert.StartsWith("kickabout: ", error.ToString());
        // A .NET type or exception name in the message would carry this prefix; the person at the
        // prompt must get plain words instead.
        Assert.DoesNotContain("System.", error.ToString());
    }

    [Fact]
    public void AnAtSign_IsNoResponseFile_SoNoFileIsReadOrEchoed()
    {
        var secret = Path.GetTempFileName();
        File.WriteAllText(secret, "--secret-line-one\n--secret-line-two\n");
        try
        {
            var error = new StringWriter();
            bool ran = false;

            int code = CommandLine.Run(["@" + secret], _ => { ran = true; return 0; }, new StringWriter(), error);

            Assert.Equal(2, code);
            Assert.False(ran);
            Assert.DoesNotContain("secret-line", error.ToString());
            Assert.Contains("@" + secret, error.ToString()); // reported as the stray argument it is
        }
        finally
        {
            File.Delete(secret);
        }
    }

    [Fact]
    public void Help_ListsEveryFlag()
    {
        var output = new StringWriter();

        // The callback returns 1, so an exit code of 0 can't have come from it.
        int code = CommandLine.Run(["--help"], _ => 1, output, new StringWriter());

        Assert.Equal(0, code);
        foreach (var flag in new[] { "--headless", "--frames", "--data-dir", "--seed", "--autoplay", "--bot", "--skill", "--level", "--scene", "--screenshot", "--screenshot-frame", "--summary", "--debug", "--edit", "--help" })
            Assert.Contains(flag, output.ToString());
        // Splitting gives one piece more than there are matches: two matches make three pieces,
        // less one is 2.
        Assert.Equal(2, output.ToString().Split("The stored progress stays where it was.").Length - 1); // --level and --scene
    }

    [Fact]
    public void Version_PrintsTheProjectsVersion_AndRunsNothing()
    {
        var output = new StringWriter();
        bool ran = false;

        int code = CommandLine.Run(["--version"], _ => { ran = true; return 1; }, output, new StringWriter());

        Assert.Equal(0, code);
        Assert.False(ran);
        var version = typeof(CommandLine).Assembly.GetName().Version!;
        Assert.Equal($"{version.Major}.{version.Minor}.{version.Build}", output.ToString().Trim());
    }

    [Fact]
    public void GoodFlags_AreParsed()
    {
        CommandLineOptions? seen = null;

        int code = CommandLine.Run(["--headless", "--frames", "120", "--seed", "7", "--scene", "Pitch1", "--summary"], o => { seen = o; return 0; }, new StringWriter(), new StringWriter());

        Assert.Equal(0, code);
        // The options are compared as a whole, so a flag that wasn't passed must also have kept
        // its default.
        Assert.Equal(new CommandLineOptions { Headless = true, Frames = 120, Seed = 7, Scene = "Pitch1", Summary = true }, seen);
    }

    [Theory]
    [InlineData(new[] { "--autoplay" }, "autoplay")]
    [InlineData(new[] { "--bot", "autoplay", "--autoplay" }, "autoplay")]
    [InlineData(new[] { "--bot", "hold-up" }, "hold-up")]
    [InlineData(new[] { "--bot", "flick-up" }, "flick-up")]
    [InlineData(new[] { "--bot", "human" }, "human")]
    [InlineData(new[] { "--bot", "dribble" }, "dribble")]
    [InlineData(new string[0], null)]
    public void Bot_IsChosenByName_OrByTheAutoplayShortForm(string[] args, string? bot)
    {
        CommandLineOptions? seen = null;

        // The level is added to each case, the one without a bot too, and must come through as the
        // text typed.
        int code = CommandLine.Run([.. args, "--level", "2.B"], o => { seen = o; return 0; }, new StringWriter(), new StringWriter());

        Assert.Equal(0, code);
        Assert.Equal(bot, seen!.BotName);
        Assert.Equal("2.B", seen.Level);
    }

    /// <summary>
    /// The pitch is optional: a bare flag gives true with a null pitch, and a path with spaces
    /// stays one value.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--edit" }, true, null)]
    [InlineData(new[] { "--edit", "Pitch_3_1" }, true, "Pitch_3_1")]
    [InlineData(new[] { "--edit", "shared/round the hole.json", "--debug" }, true, "shared/round the hole.json")]
    [InlineData(new[] { "--debug" }, false, null)]
    public void Edit_OpensTheEditor_OnAPitchOrANewOne(string[] args, bool edit, string? pitch)
    {
        CommandLineOptions? seen = null;

        int code = CommandLine.Run(args, o => { seen = o; return 0; }, new StringWriter(), new StringWriter());

        Assert.Equal(0, code);
        Assert.Equal(edit, seen!.Edit);
        Assert.Equal(pitch, seen.EditPitch);
    }

    /// <summary>
    /// Both ends of the range are allowed; -0.1 and 2 are refused among the bad flags. These values
    /// are exact in binary, so they compare without a tolerance.
    /// </summary>
    [Theory]
    [InlineData("0", 0f)]
    [InlineData("1", 1f)]
    [InlineData("0.75", 0.75f)]
    public void Skill_GoesWithTheHumanBot(string text, float skill)
    {
        CommandLineOptions? seen = null;

        int code = CommandLine.Run(["--bot", "human", "--skill", text], o => { seen = o; return 0; }, new StringWriter(), new StringWriter());

        Assert.Equal(0, code);
        Assert.Equal(skill, seen!.Skill);
    }
}
