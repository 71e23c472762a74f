using Kickabout.Engine.Hosting;

namespace Kickabout.Engine.Tests;

/// <summary>
/// The test assembly's own entry point, for tests that need a fresh process: the runtime's
/// process-wide state (its cast cache, say) is long settled inside the test host.
/// <c>dotnet Kickabout.Engine.Tests.dll PROBE [ARGS]</c> runs one probe and prints its answer.
/// </summary>
internal static class TestProcess
{
    public static int Main(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case "cast-cache":
                if (args.Contains("--warm-up")) CastCacheWarmUp.Run(typeof(CastCacheWarmUp).Assembly);
                Console.WriteLine(NewTypeChecksAllocate());
                return 0;
            default:
                Console.Error.WriteLine("usage: Kickabout.Engine.Tests.dll cast-cache [--warm-up]");
                return 2;
        }
    }

    /// <summary>
    /// Bytes allocated by a few thousand type checks the process has not made before: casts of
    /// arrays of the framework's classes to variant interfaces, which go through the cast cache.
    /// </summary>
    private static long NewTypeChecksAllocate()
    {
        var arrays = new List<Array>();
        foreach (var type in typeof(object).Assembly.GetTypes())
        {
            if (type.IsValueType || type.ContainsGenericParameters || type.IsPointer || type.IsByRef || type.IsByRefLike || type == typeof(void)) continue;
            arrays.Add(Array.CreateInstance(type, 0));
        }
        int matches = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var array in arrays)
        {
            if (array is IEnumerable<object>) matches++;
            if (array is IReadOnlyList<object>) matches++;
            if (array is ICollection<object>) matches++;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        GC.KeepAlive(matches);
        return bytes;
    }
}
