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
