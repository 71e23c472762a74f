using System.Reflection;

namespace Kickabout.Engine.Hosting;

/// <summary>
/// Grows the runtime's cast cache to its largest size before play. The runtime remembers the
/// answers of type checks that compiled code cannot settle alone (<c>is T</c> in shared generic
/// code such as <c>GetComponent&lt;T&gt;</c>, casts of arrays and to variant interfaces) in one
/// process-wide table that starts small and is replaced by one twice as large whenever too many of
/// its entries are evicted. The last step (4,096 entries, about 96 KB) allocates on whatever thread
/// asks then, and which pairs collide depends on where the types sit in memory, so without this it
/// came at a random frame of play, now and then a steady one. Asking many distinct type questions
/// once at start gets it over with.
/// </summary>
/// <remarks>
/// Assumes the .NET 10 runtime's cache: one table for the process, grown on evictions, largest at
/// 4,096 entries, filled by <see cref="Type.IsAssignableFrom"/> as by compiled casts. Should a
/// runtime make the table larger, the last growth comes back in play (the probe test
/// <c>CastCacheWarmUpTests</c> and the run summary's steady-frame bytes show it): raise
/// <see cref="Pairs"/>. Should it stop growing the table or fill it otherwise, the warm-up is a
/// millisecond spent for nothing and breaks nothing.
/// </remarks>
public static class CastCacheWarmUp
{
    /// <summary>
    /// Distinct pairs asked: twice the table's largest size, so that it has been full and evicting
    /// (what makes it grow) for a while at the end. About a millisecond.
    /// </summary>
    public const int Pairs = 8192;

    /// <summary>Asks whether each type of <paramref name="assemblies"/> is assignable from each other one, up to <see cref="Pairs"/> pairs.</summary>
    public static void Run(params Assembly[] assemblies)
    {
        var types = new List<Type>();
        foreach (var assembly in assemblies)
            foreach (var type in assembly.GetTypes())
                if (!type.ContainsGenericParameters) types.Add(type);

        int asked = 0;
        foreach (var target in types)
        {
            foreach (var type in types)
            {
                target.IsAssignableFrom(type);
                if (++asked == Pairs) return;
            }
        }
    }
}
