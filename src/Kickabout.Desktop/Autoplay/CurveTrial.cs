namespace Kickabout.Desktop.Autoplay;

/// <summary>
/// How each bot plays a pitch when the difficulty of the pitches is measured: the human bot its
/// first try only, the autoplay and dribble bots up to three tries, each within a time limit.
/// The difficulty benchmark and the editor's check play with these.
/// </summary>
public static class CurveTrial
{
    public const int NaiveFrames = 60 * 40;
    public const int HumanFrames = 60 * 90;
    public const int AutoplayFrames = 60 * 150;
    public const int AutoplayAttempts = 3;

    public static TrialSettings Settings(string bot, int seed, float skill = BotLimits.DefaultSkill, string? picks = null) => bot switch
    {
        Bots.HumanName => new TrialSettings { Bot = bot, Seed = seed, Skill = skill, MaxAttempts = 1, MaxFrames = HumanFrames, Picks = picks, WatchCamera = true },
        Bots.AutoplayName or Bots.DribbleName => new TrialSettings { Bot = bot, Seed = seed, MaxAttempts = AutoplayAttempts, MaxFrames = AutoplayFrames, Picks = picks },
        _ => new TrialSettings { Bot = bot, Seed = seed, MaxAttempts = 1, MaxFrames = NaiveFrames, Picks = picks },
    };
}
