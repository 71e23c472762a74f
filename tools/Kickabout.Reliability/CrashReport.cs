/*
 * Collects the counts and problem texts of a crash-harness run. One thread per data folder adds to
 * it, so every access takes the same lock. Once the threads have ended, the harness prints the
 * lines and takes its exit code from whether there are problems.
 */
using System.Globalization;

namespace Kickabout.Reliability;

/// <summary>The figures of a crash-harness run; the threads of its folders add to it.</summary>
public sealed class CrashReport
{
    private readonly object _lock = new();
    private readonly List<string> _problems = new();
    private int _kills, _parsed, _tempFilesSeen, _secondRefused, _maxTotal, _inRepeatLoop;

    /// <summary>
    /// Returns a copy, so a reader can go through it while other threads add problems.
    /// </summary>
    public IReadOnlyList<string> Problems { get { lock (_lock) return _problems.ToArray(); } }

    public int Kills { get { lock (_lock) return _kills; } }

    public void Kill() { lock (_lock) _kills++; }

    public void Parsed(int totalSubLevel, bool inRepeatLoop)
    {
        lock (_lock)
        {
            _parsed++;
            // Folders advance separately and report in no fixed order, so the highest number is
            // kept, not the latest.
            _maxTotal = Math.Max(_maxTotal, totalSubLevel);
            if (inRepeatLoop) _inRepeatLoop++;
        }
    }

    public void TempFilesSeen(int count) { lock (_lock) _tempFilesSeen += count; }

    public void SecondRefused() { lock (_lock) _secondRefused++; }

    public void Problem(string text) { lock (_lock) _problems.Add(text); }

    public IEnumerable<string> Lines()
    {
        var c = CultureInfo.InvariantCulture;
        // The lock is taken when the first line is asked for and held until the enumeration ends,
        // so the figures agree with one another. Enumerate on one thread and to the end.
        lock (_lock)
        {
            yield return $"crash.kills: {_kills.ToString(c)}";
            yield return $"crash.prefsParsed: {_parsed.ToString(c)}";
            yield return $"crash.killsInTheRepeatLoop: {_inRepeatLoop.ToString(c)}";
            yield return $"crash.highestRunningNumber: {_maxTotal.ToString(c)}";
            yield return $"crash.tempFilesOfKilledWrites: {_tempFilesSeen.ToString(c)}";
            yield return $"crash.secondGameRefused: {_secondRefused.ToString(c)}";
            yield return $"crash.problems: {_problems.Count.ToString(c)}";
        }
    }
}
