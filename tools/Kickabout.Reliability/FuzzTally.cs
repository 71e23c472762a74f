using System.Globalization;

namespace Kickabout.Reliability;

/// <summary>The counts of a fuzz campaign over one file, with a few examples of every bad outcome.</summary>
public sealed class FuzzTally
{
    private const int ExamplesKept = 5;

    private readonly object _lock = new();
    private readonly int[] _counts = new int[Enum.GetValues<CaseOutcome>().Length];
    private readonly List<string> _examples = new();

    public FuzzTally(string name) => Name = name;

    /// <summary>What was fuzzed: "prefs", "scene.Pitch_1_1" and so on.</summary>
    public string Name { get; }

    public int Cases { get { lock (_lock) return Sum(); } }

    public int Count(CaseOutcome outcome)
    {
        lock (_lock) return _counts[(int)outcome];
    }

    /// <summary>Cases that missed a target: every outcome but clean and an error naming the file.</summary>
    public int Bad => Cases - Count(CaseOutcome.Clean) - Count(CaseOutcome.ErrorNamingTheFile);

    public IReadOnlyList<string> Examples { get { lock (_lock) return _examples.ToArray(); } }

    public void Add(CaseResult result, string how)
    {
        lock (_lock)
        {
            int before = _counts[(int)result.Outcome]++;
            if (result.Outcome > CaseOutcome.ErrorNamingTheFile && before < ExamplesKept)
                _examples.Add($"{result.Outcome} [{how}]: {Shorten(result.Detail)}");
        }
    }

    /// <summary>"name: value" lines, as the benchmarks print them.</summary>
    public IEnumerable<string> Lines()
    {
        var c = CultureInfo.InvariantCulture;
        yield return $"fuzz.{Name}.cases: {Cases.ToString(c)}";
        yield return $"fuzz.{Name}.clean: {Count(CaseOutcome.Clean).ToString(c)}";
        yield return $"fuzz.{Name}.errorsNamingTheFile: {Count(CaseOutcome.ErrorNamingTheFile).ToString(c)}";
        yield return $"fuzz.{Name}.errorsWithoutFile: {Count(CaseOutcome.ErrorWithoutFile).ToString(c)}";
        yield return $"fuzz.{Name}.unsound: {Count(CaseOutcome.Unsound).ToString(c)}";
        yield return $"fuzz.{Name}.dataLost: {Count(CaseOutcome.DataLost).ToString(c)}";
        yield return $"fuzz.{Name}.crashes: {Count(CaseOutcome.Crash).ToString(c)}";
        yield return $"fuzz.{Name}.hangs: {Count(CaseOutcome.Hang).ToString(c)}";
    }

    private int Sum()
    {
        int total = 0;
        foreach (var n in _counts) total += n;
        return total;
    }

    private static string Shorten(string text)
    {
        var line = text.ReplaceLineEndings(" | ");
        return line.Length > 600 ? line[..600] + "..." : line;
    }
}
