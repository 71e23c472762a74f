namespace Kickabout.Reliability;

/// <summary>The entries of a game's log file (an entry may run over several lines: a stack trace).</summary>
public static class LogLines
{
    /// <summary>The error and warning entries of <paramref name="logFile"/>, in order; none when it does not exist.</summary>
    public static List<(bool IsError, string Text)> Problems(string logFile)
    {
        var entries = new List<(bool, string)>();
        if (!File.Exists(logFile)) return entries;
        string? level = null;
        var text = new System.Text.StringBuilder();
        using var reader = new StreamReader(new FileStream(logFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        for (var line = reader.ReadLine(); line is not null; line = reader.ReadLine())
        {
            var starts = line.StartsWith("[error] ", StringComparison.Ordinal) ? "error"
                : line.StartsWith("[warning] ", StringComparison.Ordinal) ? "warning"
                : line.StartsWith("[info] ", StringComparison.Ordinal) ? "info"
                : null;
            if (starts is null)
            {
                text.Append('\n').Append(line);
                continue;
            }
            Flush();
            level = starts;
            text.Append(line);
        }
        Flush();
        return entries;

        void Flush()
        {
            if (level is "error" or "warning") entries.Add((level == "error", text.ToString()));
            text.Clear();
        }
    }

    /// <summary>
    /// The verdict on a case's log: every error must name the file (<paramref name="fileNames"/>
    /// are the ways it may be named). An error of a fixed text that cannot carry a file name
    /// passes when another entry of the case names the file.
    /// </summary>
    public static CaseResult Judge(List<(bool IsError, string Text)> problems, IReadOnlyList<string> fileNames, IReadOnlyList<string>? fixedTexts = null)
    {
        bool anyNames = false, anyError = false;
        foreach (var (_, text) in problems)
            if (Names(text, fileNames)) anyNames = true;
        foreach (var (isError, text) in problems)
        {
            if (!isError) continue;
            anyError = true;
            if (Names(text, fileNames)) continue;
            if (anyNames && fixedTexts is not null && IsFixed(text, fixedTexts)) continue;
            return new CaseResult(CaseOutcome.ErrorWithoutFile, text);
        }
        return anyError ? new CaseResult(CaseOutcome.ErrorNamingTheFile) : CaseResult.Clean;
    }

    private static bool Names(string text, IReadOnlyList<string> fileNames)
    {
        foreach (var name in fileNames)
            if (text.Contains(name, StringComparison.Ordinal)) return true;
        return false;
    }

    private static bool IsFixed(string text, IReadOnlyList<string> fixedTexts)
    {
        foreach (var f in fixedTexts)
            if (text.Contains(f, StringComparison.Ordinal)) return true;
        return false;
    }
}
