/*
 * Works out by reflection which frame and pause hooks a behaviour type overrides. For looks the
 * type up in a shared cache and, on a miss, asks Overrides about each hook and combines the
 * answers as flags. The enum values are single bits, so overriding OnFrame and OnLateFrame gives 2
 * | 4 = 6.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Kickabout.Engine.Core;

/// <summary>Which per-frame hooks a behaviour type overrides; found once per type.</summary>
[Flags]
internal enum BehaviourHooks
{
    None = 0,
    FirstFrame = 1,
    Frame = 2,
    LateFrame = 4,
    ApplicationPause = 8,
}

internal static class BehaviourHookTable
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> Cache = new();

    public static BehaviourHooks For(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var hooks = BehaviourHooks.None;
        if (Overrides(t, "OnFirstFrame")) hooks |= BehaviourHooks.FirstFrame;
        if (Overrides(t, "OnFrame")) hooks |= BehaviourHooks.Frame;
        if (Overrides(t, "OnLateFrame")) hooks |= BehaviourHooks.LateFrame;
        if (Overrides(t, "OnApplicationPause")) hooks |= BehaviourHooks.ApplicationPause;
        return hooks;
    });

    private static bool Overrides(Type type, string name)
    {
        // Stops before Behaviour, whose own empty hooks must not count, but includes overrides
        // inherited from classes in between.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (m is not null) return true;
        }
        return false;
    }
}
