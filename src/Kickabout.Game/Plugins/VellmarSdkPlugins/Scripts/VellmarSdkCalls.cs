namespace Kickabout.Game.Plugins.VellmarSdkPlugins.Scripts;

/// <summary>
/// How many calls the bridge has made into the native SDK library, per entry point. A call counts
/// when the bridge has found its entry point and hands it the arguments; a call that fails because
/// the library or the entry point is missing does not. Counted per calling thread: a game makes
/// its SDK calls on its main thread, so each game (tests run several at once) counts only its own.
/// </summary>
public static class VellmarSdkCalls
{
    private static readonly int EntryCount = Enum.GetValues<VellmarSdkEntry>().Length;

    [ThreadStatic]
    private static int[]? t_counts;

    /// <summary>Calls of <paramref name="entry"/> made on this thread so far.</summary>
    public static int Count(VellmarSdkEntry entry) => t_counts is { } counts ? counts[(int)entry] : 0;

    internal static void Add(VellmarSdkEntry entry) => (t_counts ??= new int[EntryCount])[(int)entry]++;
}
