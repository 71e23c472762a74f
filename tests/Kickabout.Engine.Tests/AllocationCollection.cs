namespace Kickabout.Engine.Tests;

/// <summary>
/// Tests that count the bytes a thread allocates run alone, after the parallel ones: code that
/// runs for the first time in the process (its compilation, its literals, the types it loads)
/// allocates on whichever thread gets there first, and with tests running beside them that is
/// a matter of luck. The game itself steps on one thread, where it is paid once.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation counts";
}
