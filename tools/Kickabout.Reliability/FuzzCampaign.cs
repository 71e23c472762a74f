namespace Kickabout.Reliability;

/// <summary>
/// Runs the cases of one file on a few worker threads. Each case runs under a watchdog: one that
/// has not ended after <see cref="CaseTimeLimit"/> counts as a hang, and its worker is given up
/// and replaced so that the campaign goes on.
/// </summary>
public static class FuzzCampaign
{
    public static readonly TimeSpan CaseTimeLimit = TimeSpan.FromSeconds(30);

    public static FuzzTally Run(string name, Func<IFuzzTarget> newTarget, int cases, ulong seed, int threads, Action<FuzzTally>? progress = null)
    {
        var tally = new FuzzTally(name);
        int next = -1;
        var workers = new List<Thread>();
        for (int w = 0; w < Math.Max(1, threads); w++)
        {
            var worker = new Thread(() => Work(newTarget, cases, seed, tally, ref next, progress)) { IsBackground = true, Name = $"fuzz {name} {w}" };
            workers.Add(worker);
            worker.Start();
        }
        foreach (var worker in workers) worker.Join();
        return tally;
    }

    private static void Work(Func<IFuzzTarget> newTarget, int cases, ulong seed, FuzzTally tally, ref int next, Action<FuzzTally>? progress)
    {
        var target = newTarget();
        var mutator = new JsonMutator(target.Original);
        try
        {
            while (true)
            {
                int index = Interlocked.Increment(ref next);
                if (index >= cases) return;
                var (bytes, how) = mutator.Case(seed, index);
                var result = RunWatched(target, bytes, out bool abandoned);
                tally.Add(result, $"case {index}: {how}");
                if (abandoned)
                {
                    // The hung case still holds the old target; carry on with a fresh one.
                    target = newTarget();
                }
                if (progress is not null && index % 1000 == 999) progress(tally);
            }
        }
        finally
        {
            target.Dispose();
        }
    }

    private static CaseResult RunWatched(IFuzzTarget target, byte[] bytes, out bool abandoned)
    {
        abandoned = false;
        CaseResult result = default;
        // The size of the main thread's stack on Linux, where the game runs its frames.
        var thread = new Thread(() =>
        {
            try
            {
                result = target.Run(bytes);
            }
            catch (Exception e)
            {
                result = new CaseResult(CaseOutcome.Crash, e.ToString());
            }
        }, maxStackSize: 8 * 1024 * 1024) { IsBackground = true };
        thread.Start();
        if (thread.Join(CaseTimeLimit)) return result;
        abandoned = true;
        return new CaseResult(CaseOutcome.Hang, $"still running after {CaseTimeLimit.TotalSeconds} s");
    }
}
