namespace Kickabout.Reliability;

/// <summary>How one fuzz case ended, from best to worst.</summary>
public enum CaseOutcome
{
    /// <summary>Nothing to complain about: the damage left the file meaning something the game takes.</summary>
    Clean,
    /// <summary>One or more errors, each naming the damaged file; the game went on with sound values.</summary>
    ErrorNamingTheFile,
    /// <summary>An error was logged that does not say which file caused it.</summary>
    ErrorWithoutFile,
    /// <summary>The game ended up with values it cannot work with (a negative level, no scene).</summary>
    Unsound,
    /// <summary>Readable values of the file were not kept, or an unreadable file was not kept aside.</summary>
    DataLost,
    /// <summary>An exception left the game's code.</summary>
    Crash,
    /// <summary>The case did not end within its time.</summary>
    Hang,
}
