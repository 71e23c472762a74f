using Kickabout.Desktop.Cli;
namespace Kickabout.Desktop.Autoplay;

/// <summary>The bots that <c>--bot NAME</c> chooses from.</summary>
public static class Bots
{
    public const string AutoplayName = "autoplay";
    public const string HumanName = "human";
    public const string DribbleName = "dribble";
    public const string HoldUpName = "hold-up";
    public const string FlickUpName = "flick-up";

    public static readonly string[] Names = [AutoplayName, HumanName, DribbleName, HoldUpName, FlickUpName];

    public static bool IsKnown(string name) => Array.IndexOf(Names, name) >= 0;

    /// <summary>
    /// The bot the command line asks for, or null. It plays with the run's seed; without one it
    /// takes a number from the game's generator (which is seeded from the process then).
    /// </summary>
    public static PlayerBot? CreateFor(CommandLineOptions options, Engine.Core.GameRuntime runtime) =>
        options.BotName is { } name ? Create(name, options.Seed ?? (int)runtime.Random.NextUInt(), options.Skill ?? BotLimits.DefaultSkill) : null;

    /// <summary>
    /// A new bot of that name playing with <paramref name="seed"/>: the autoplay bot; the human bot,
    /// the autoplay bot within a person's limits at <paramref name="skill"/> (see <see cref="BotLimits.Person"/>);
    /// the dribble bot, the autoplay bot that never flicks; the two naive bots.
    /// </summary>
    public static PlayerBot Create(string name, int seed, float skill = BotLimits.DefaultSkill) => name switch
    {
        AutoplayName => new AutoplayBot(seed),
        HumanName => new AutoplayBot(seed, BotLimits.Person(skill)),
        DribbleName => new AutoplayBot(seed, BotLimits.Sharp with { Flicks = false }),
        HoldUpName => new NaiveBot(flick: false, seed),
        FlickUpName => new NaiveBot(flick: true, seed),
        _ => throw new ArgumentException($"there is no bot '{name}'", nameof(name)),
    };
}
