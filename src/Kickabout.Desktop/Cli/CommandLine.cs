/*
 * Turns the program's arguments into a CommandLineOptions and hands it to the caller's run
 * delegate, whose return value becomes the exit code. The work goes in stages: declare the flags,
 * parse, report parser errors, answer version and help requests, build the options, then check the
 * values and combinations the parser itself does not judge. Each stage can end the call early, so
 * run is reached only with options that passed every check here. Messages go to the writers passed
 * in, or to the console when none are given.
 */
using System.CommandLine;
using System.Reflection;

namespace Kickabout.Desktop.Cli;

/// <summary>Parses the executable's flags. Bad input ends the program with code 2 and a message.</summary>
public static class CommandLine
{
    /// <summary>
    /// Returned both for errors the parser finds and for values rejected by the later checks, so a
    /// calling script sees one code for either kind of bad input.
    /// </summary>
    public const int UsageError = 2;

    /// <summary>The game's version, from its project file.</summary>
    public static string Version { get; } =
        typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>Parses <paramref name="args"/>; on success runs <paramref name="run"/> and returns its exit code.</summary>
    public static int Run(string[] args, Func<CommandLineOptions, int> run, TextWriter? output = null, TextWriter? error = null)
    {
        // The console writers are looked up on each call, so a Console.SetOut made earlier is
        // respected, and a caller can capture the text by passing its own writers.
        output ??= Console.Out;
        error ??= Console.Error;

        var headless = new Option<bool>("--headless") { Description = "Run without a window, with fixed 1/60 s frames." };
        var frames = new Option<int?>("--frames") { Description = "Stop after this many frames.", HelpName = "N" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for preferences, the log and the debug record.", HelpName = "DIR" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the random generator.", HelpName = "N" };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the autoplay bot play through the same input path as a person (--bot autoplay)." };
        var bot = new Option<string?>("--bot") { Description = "Let a bot play: " + string.Join(", ", Autoplay.Bots.Names) + ".", HelpName = "NAME" };
        // Declared as text so that the parser does not convert it; ParseSkill does, and "--skill
        // abc" therefore gets through parsing and is turned down by the range check below.
        var skill = new Option<string?>("--skill") { Description = "How well --bot human plays, from 0 to 1 (default 0.5, a careful casual player; 1 is close to the autoplay bot).", HelpName = "X" };
        var level = new Option<string?>("--level") { Description = "Start on this sub-level of the first loop: N.M (both from 1), or N.B for level N's bonus. The stored progress stays where it was.", HelpName = "N.M" };
        var scene = new Option<string?>("--scene") { Description = "Load this scene first instead of the boot scene. The stored progress stays where it was.", HelpName = "NAME" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of one frame to this file.", HelpName = "FILE" };
        var screenshotFrame = new Option<int?>("--screenshot-frame") { Description = "The frame that --screenshot captures (default 1).", HelpName = "N" };
        var summary = new Option<bool>("--summary") { Description = "Print one JSON line about the run at exit." };
        var debug = new Option<bool>("--debug") { Description = "Open the debug window." };
        // The value is optional, so a bare "--edit" is valid. That leaves two facts to read back:
        // whether the flag was there, and which pitch it named, if any.
        var edit = new Option<string?>("--edit") { Description = "Open the pitch editor: on a new pitch, on PITCH (a scene of the game, one of your pitches, or a pitch file to add to yours).", HelpName = "PITCH", Arity = ArgumentArity.ZeroOrOne };
        var untilPlayable = new Option<bool>("--until-playable") { Description = "Stop after the first frame with the main screen's Play live and the pitch in full view (times a start)." };


        var root = new RootCommand("Kickabout: a one-finger 3D football game.")
        {
            headless, frames, dataDir, seed, autoplay, bot, skill, level, scene, screenshot, screenshotFrame, summary, debug, untilPlayable, edit,
        };
        // A switch is on by being there: "--headless false" is a mistake to report, not a way to say no.
        foreach (var o in new[] { headless, autoplay, summary, debug, untilPlayable }) o.Arity = ArgumentArity.Zero;

        // No response files: "@FILE" would read any readable file and echo its lines in the error.
        var parsed = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (parsed.Errors.Count > 0)
        {
            // All parser errors are printed, one per line, before the hint, so several mistakes
            // can be mended in one go.
            foreach (var e in parsed.Errors) error.WriteLine($"kickabout: {Plain(e.Message)}");
            error.WriteLine("Try 'kickabout --help'.");
            return UsageError;
        }
        if (args.Contains("--version"))
        {
            output.WriteLine(Version); // the parser's own answer names the host that loaded this assembly
            return 0;
        }
        // Help runs through the parser's own action, with the writers passed along so that its
        // text lands where the rest of the output does.
        if (parsed.Action is not null && parsed.CommandResult.Command == root && (args.Contains("--help") || args.Contains("-h") || args.Contains("-?")))
        {
            return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
        }

        // Flags that were not given stay null, which lets the checks below tell "absent" from a
        // given value such as 0 or an empty text. Edit asks for the flag's result, not its value,
        // because a bare "--edit" has a null value just like no flag at all.
        var options = new CommandLineOptions
        {
            Headless = parsed.GetValue(headless),
            Frames = parsed.GetValue(frames),
            DataDir = parsed.GetValue(dataDir),
            Seed = parsed.GetValue(seed),
            Autoplay = parsed.GetValue(autoplay),
            Bot = parsed.GetValue(bot),
            Skill = ParseSkill(parsed.GetValue(skill)),
            Level = parsed.GetValue(level),
            Scene = parsed.GetValue(scene),
            Screenshot = parsed.GetValue(screenshot),
            ScreenshotFrame = parsed.GetValue(screenshotFrame),
            Summary = parsed.GetValue(summary),
            Debug = parsed.GetValue(debug),
            UntilPlayable = parsed.GetValue(untilPlayable),
            Edit = parsed.GetResult(edit) is not null,
            EditPitch = parsed.GetValue(edit),
        };
        // A null never matches a relational pattern, so an absent flag passes this check and the
        // next. Zero frames is accepted, while the screenshot frame counts from 1.
        if (options.Frames is < 0) return Fail("--frames must be 0 or more.");
        if (options.ScreenshotFrame is < 1) return Fail("--screenshot-frame must be 1 or more.");
        if (options.DataDir is { Length: 0 }) return Fail("--data-dir needs a folder.");
        // Comes before the --autoplay check, so a misspelt name is reported as unknown and not as
        // a conflict.
        if (options.Bot is { } name && !Autoplay.Bots.IsKnown(name)) return Fail($"there is no bot '{name}'; the bots are {string.Join(", ", Autoplay.Bots.Names)}.");
        // Naming the same bot twice is harmless: "--autoplay --bot autoplay" passes, and
        // "--autoplay" with another bot's name is refused.
        if (options.Autoplay && options.Bot is { } other && other != Autoplay.Bots.AutoplayName) return Fail($"--autoplay is --bot {Autoplay.Bots.AutoplayName}; it cannot go with --bot {other}.");
        // The negated form matters: every comparison with NaN is false, so unreadable text fails
        // here, whereas "x < 0 || x > 1" would let it through.
        if (options.Skill is { } x && !(x >= 0f && x <= 1f)) return Fail("--skill must be a number from 0 to 1, as in 0.5.");
        if (options.Skill is not null && options.BotName != Autoplay.Bots.HumanName) return Fail($"--skill sets how well the human bot plays; give it with --bot {Autoplay.Bots.HumanName}.");
        if (options.Level is not null && options.Scene is not null) return Fail("--level and --scene both choose where to start; give one.");
        if (options.Level is { Length: 0 }) return Fail("--level needs a sub-level, as in 2.3.");
        if (options.Edit && options.Headless) return Fail("--edit opens the pitch editor in the window; it cannot go with --headless.");
        if (options.Edit && (options.Level is not null || options.Scene is not null || options.BotName is not null || options.UntilPlayable))
            return Fail("--edit opens the pitch editor; --level, --scene, --bot and --until-playable are for playing. Test a pitch from the editor.");
        // Only an explicitly empty value, as in --edit "", is refused; a bare "--edit" gives null
        // and goes on.
        if (options.EditPitch is { Length: 0 }) return Fail("--edit needs a pitch, or nothing for a new one.");
        if (options.ScreenshotFrame is not null && options.Screenshot is null)
        {
            return Fail("--screenshot-frame needs --screenshot FILE.");
        }
        return run(options);

        // "0.5" in every locale; text that is no number comes back as NaN, which is reported as out of range.
        static float? ParseSkill(string? text) => text is null ? null
            : float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float v) ? v : float.NaN;

        // The parser names CLR types ("System.Nullable`1[System.Int32]"); say what a person would.
        static string Plain(string message) =>
            System.Text.RegularExpressions.Regex.Replace(message, @"as expected type '[^']*Int32[^']*'", "as a whole number");

        // Prints the message and returns the code, so that a check can report and leave in one
        // return statement.
        int Fail(string message)
        {
            error.WriteLine($"kickabout: {message}");
            return UsageError;
        }
    }
}
