using System.Numerics;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Desktop.Editor;

/// <summary>
/// What the editor's check found so far: the lint's problems, and per bot how many of its
/// seeds' trials are done and won, why the others were lost, and where the ball was lost.
/// </summary>
internal sealed class CheckReport
{
    public int Revision { get; init; }

    public List<string> LintProblems { get; } = new();

    public bool LintDone { get; set; }

    public Dictionary<string, BotTally> Bots { get; } = new(StringComparer.Ordinal);

    /// <summary>Every place a bot lost the ball, with the bot and the reason.</summary>
    public List<(string Bot, FailReason Reason, Vector3 Position)> Losses { get; } = new();

    public int Total { get; init; }

    public int Done { get; set; }

    /// <summary>A trial that could not run at all (the pitch does not load, say).</summary>
    public string? Failure { get; set; }

    public bool Finished => Done >= Total || Failure is not null;

    public CheckReport Copy()
    {
        var copy = new CheckReport { Revision = Revision, Total = Total, Done = Done, LintDone = LintDone, Failure = Failure };
        copy.LintProblems.AddRange(LintProblems);
        foreach (var (k, v) in Bots) copy.Bots[k] = v with { Reasons = new Dictionary<FailReason, int>(v.Reasons) };
        copy.Losses.AddRange(Losses);
        return copy;
    }

    /// <summary>One bot's trials: done, won, kicks in the wins, and the reasons of the losses.</summary>
    public sealed record BotTally(int Seeds, int Done, int Won, int Kicks, Dictionary<FailReason, int> Reasons)
    {
        public double Share => Done == 0 ? 0 : Won / (double)Done;
    }
}
