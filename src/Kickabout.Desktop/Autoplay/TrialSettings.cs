namespace Kickabout.Desktop.Autoplay;

/// <summary>How a <see cref="SubLevelTrial"/> is played: by which bot, with which seed, for how long.</summary>
public sealed record TrialSettings
{
    /// <summary>The bot's name (<see cref="Bots.Names"/>).</summary>
    public string Bot { get; init; } = Bots.AutoplayName;

    /// <summary>A bot of the caller's own, made for the trial from its seed, instead of the named one (a scripted player for a test).</summary>
    public Func<int, PlayerBot>? MakeBot { get; init; }

    /// <summary>The seed of the game and of the bot: the same seed plays the same trial again.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>How well the human bot plays (0 to 1); the other bots ignore it.</summary>
    public float Skill { get; init; } = BotLimits.DefaultSkill;

    /// <summary>Attempts before the trial gives up (1: the first try only).</summary>
    public int MaxAttempts { get; init; } = 1;

    /// <summary>Frames (of 1/60 s) before the trial gives up, counted from the start.</summary>
    public int MaxFrames { get; init; } = 60 * 120;

    /// <summary>
    /// The stored variant picks (see <see cref="SubLevelTrial.Picks"/>): the sub-level is then played
    /// in the repeat loop with those variants shown; null plays it in the first loop.
    /// </summary>
    public string? Picks { get; init; }

    /// <summary>Watch what the camera shows while it follows the ball (<see cref="FollowWatch"/>).</summary>
    public bool WatchCamera { get; init; }

    /// <summary>Stops the trial early (it throws <see cref="OperationCanceledException"/>), e.g. when the pitch was edited again.</summary>
    public CancellationToken Cancel { get; init; }
}
