using Kickabout.Desktop.Autoplay;
using Kickabout.Engine.Content;
using Kickabout.Game.Scripts.Global;
using Kickabout.Game.Scripts.LevelTools.Editing;

namespace Kickabout.Desktop.Editor;

/// <summary>
/// The editor's check, in the background on the other cores: the pitch lint, then the bots of
/// the difficulty benchmark with its settings (the autoplay bot: can it be cleared; the dribble
/// bot: can it be cleared without a shot; the human bot: how often a person clears it at the first
/// try), each in a game of its own. A new check, or an edit, stops the one under way.
/// </summary>
internal sealed class PitchChecker : IDisposable
{

    private readonly IContentSource _content;
    private readonly Engine.Content.ContentTypes _types;
    private readonly object _gate = new();
    private CancellationTokenSource? _running;
    private CheckReport? _report;

    /// <summary>Seeds each bot plays: a few of the autoplay and dribble bots, more of the human bot, whose share is the figure.</summary>
    public (int Autoplay, int Dribble, int Human) Seeds { get; set; } = (3, 3, 8);

    public PitchChecker(IContentSource content, Engine.Content.ContentTypes types)
    {
        _content = content;
        _types = types;
    }

    /// <summary>A copy of the report as it stands, or null before the first check.</summary>
    public CheckReport? Report
    {
        get { lock (_gate) return _report?.Copy(); }
    }

    public bool Running
    {
        get { lock (_gate) return _report is { Finished: false }; }
    }

    /// <summary>Starts checking the pitch <paramref name="text"/> (the editor's revision <paramref name="revision"/>).</summary>
    public void Start(string text, int revision)
    {
        Stop();
        var cancel = new CancellationTokenSource();
        var (autoplay, dribble, human) = Seeds;
        var jobs = new List<(string Bot, int Seed)>();
        for (int s = 1; s <= autoplay; s++) jobs.Add((Bots.AutoplayName, s));
        for (int s = 1; s <= dribble; s++) jobs.Add((Bots.DribbleName, s));
        for (int s = 1; s <= human; s++) jobs.Add((Bots.HumanName, s));
        var report = new CheckReport { Revision = revision, Total = jobs.Count + 1 };
        report.Bots[Bots.AutoplayName] = new(autoplay, 0, 0, 0, new());
        report.Bots[Bots.DribbleName] = new(dribble, 0, 0, 0, new());
        report.Bots[Bots.HumanName] = new(human, 0, 0, 0, new());
        lock (_gate)
        {
            _running = cancel;
            _report = report;
        }
        var token = cancel.Token;
        // The window's thread keeps one core; the trials take the rest.
        var options = new ParallelOptions { CancellationToken = token, MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 2) };
        _ = Task.Run(() =>
        {
            try
            {
                var problems = PitchLintRun.Check(_content, _types, text, "this pitch");
                lock (_gate)
                {
                    report.LintProblems.AddRange(problems);
                    report.LintDone = true;
                    report.Done++;
                }
                Parallel.ForEach(jobs, options, job => Play(report, text, job.Bot, job.Seed, token));
            }
            catch (OperationCanceledException) { }
            catch (Exception e) when (e is ContentLoadException or ArgumentException)
            {
                lock (_gate) report.Failure = e.Message;
            }
        }, token);
    }

    private void Play(CheckReport report, string text, string bot, int seed, CancellationToken token)
    {
        var outcome = SubLevelTrial.RunScene(_content, EditorScene.SceneName, CurveTrial.Settings(bot, seed) with { Cancel = token }, text);
        lock (_gate)
        {
            var tally = report.Bots[bot];
            var reasons = tally.Reasons;
            foreach (var loss in outcome.Losses)
            {
                reasons[loss.Reason] = reasons.GetValueOrDefault(loss.Reason) + 1;
                report.Losses.Add((bot, loss.Reason, loss.Position));
            }
            bool won = bot == Bots.HumanName ? outcome.Scored && outcome.Attempts == 1 : outcome.Scored;
            report.Bots[bot] = tally with { Done = tally.Done + 1, Won = tally.Won + (won ? 1 : 0), Kicks = tally.Kicks + (won ? outcome.Kicks : 0) };
            report.Done++;
        }
    }

    public void Stop()
    {
        lock (_gate)
        {
            _running?.Cancel();
            _running = null;
        }
    }

    /// <summary>Drops the last report (the card closes).</summary>
    public void Forget()
    {
        lock (_gate) _report = null;
    }

    public void Dispose() => Stop();
}
