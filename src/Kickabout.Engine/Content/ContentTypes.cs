using System.Collections.Concurrent;
using System.Reflection;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.Content;

/// <summary>
/// The component, asset and value types that authored content may name. Types are registered
/// when the program starts (an assembly at a time); field tables are built once per type.
/// </summary>
public sealed class ContentTypes
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _ambiguous = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, ContentValueReader> _readers = new();
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, FieldInfo>> FieldTables = new();

    public ContentTypes()
    {
        AddAssembly(typeof(ContentTypes).Assembly);
        EngineValueReaders.Register(this);
    }

    /// <summary>Registers every concrete component, configuration asset and animator state hook type of an assembly.</summary>
    public ContentTypes AddAssembly(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            if (type.IsAbstract || type.IsGenericTypeDefinition) continue;
            if (type == typeof(Transform)) continue;
            if (typeof(Component).IsAssignableFrom(type) || typeof(ConfigAsset).IsAssignableFrom(type) || typeof(Animation.StateHook).IsAssignableFrom(type)) Add(type);
        }
        return this;
    }

    /// <summary>Registers one type under its simple name and its full name.</summary>
    public ContentTypes Add(Type type)
    {
        if (_byName.TryGetValue(type.Name, out var existing) && existing != type) _ambiguous.Add(type.Name);
        else _byName[type.Name] = type;
        if (type.FullName is not null) _byName[type.FullName] = type;
        return this;
    }

    /// <summary>Teaches the loader to read fields of <paramref name="type"/> (and its subtypes) from JSON.</summary>
    public ContentTypes AddValueReader(Type type, ContentValueReader reader)
    {
        _readers[type] = reader;
        return this;
    }

    public bool TryResolve(string name, out Type type, out string? problem)
    {
        problem = null;
        if (_ambiguous.Contains(name))
        {
            type = typeof(void);
            problem = $"type name '{name}' is ambiguous; use its full name";
            return false;
        }
        if (_byName.TryGetValue(name, out type!)) return true;
        problem = $"unknown type '{name}'";
        return false;
    }

    internal ContentValueReader? FindReader(Type type)
    {
        for (var t = type; t is not null; t = t.BaseType)
            if (_readers.TryGetValue(t, out var r)) return r;
        return null;
    }

    /// <summary>The fields content may set on a type: public instance fields and fields marked [Authored].</summary>
    public static IReadOnlyDictionary<string, FieldInfo> AuthoredFields(Type type) => FieldTables.GetOrAdd(type, static t =>
    {
        var table = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        for (var cur = t; cur is not null && cur != typeof(object) && cur != typeof(Component) && cur != typeof(Behaviour) && cur != typeof(ConfigAsset); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                var marked = f.GetCustomAttribute<AuthoredAttribute>();
                bool authored = f.IsPublic ? f.GetCustomAttribute<NotAuthoredAttribute>() is null : marked is not null;
                if (authored) table.TryAdd(marked?.Name ?? f.Name, f);
            }
        }
        return table;
    });
}
