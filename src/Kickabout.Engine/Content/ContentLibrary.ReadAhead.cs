using System.Text.Json;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.Content;

// The read-ahead: what a scene's first build will need, parsed and resolved beforehand.
public sealed partial class ContentLibrary
{
    /// <summary>
    /// Reads ahead what building <paramref name="sceneName"/> will need, building nothing: the
    /// scene's file and every template it places (at any depth) are parsed and kept, each
    /// component type they name is resolved with its authored fields, its per-frame hooks and its
    /// static constructor, and the configuration assets their fields name are loaded. perf: a host
    /// does this on another thread while its window opens, so the first build finds the files
    /// parsed and the types ready; no other thread may use the library meanwhile. A scene or template that is missing or does not parse is left for the
    /// build to report.
    /// </summary>
    public void ReadAhead(string sceneName)
    {
        if (!HasScene(sceneName)) return;
        JsonElement objects;
        try { objects = GetScene(sceneName).Objects; }
        catch (ContentLoadException) { return; }
        if (objects.ValueKind != JsonValueKind.Array) return;
        var templatesSeen = new HashSet<string>(StringComparer.Ordinal);
        var typesSeen = new HashSet<Type>();
        foreach (var node in objects.EnumerateArray()) ReadAheadNode(node, templatesSeen, typesSeen);
    }

    private void ReadAheadNode(JsonElement node, HashSet<string> templatesSeen, HashSet<Type> typesSeen)
    {
        if (node.ValueKind != JsonValueKind.Object) return;
        if (node.TryGetProperty("template", out var t) && t.ValueKind == JsonValueKind.String)
        {
            var name = t.GetString()!;
            if (templatesSeen.Add(name) && HasTemplate(name))
            {
                try { ReadAheadNode(GetTemplate(name).Root, templatesSeen, typesSeen); }
                catch (ContentLoadException) { }
            }
        }
        if (node.TryGetProperty("components", out var comps) && comps.ValueKind == JsonValueKind.Array)
            foreach (var c in comps.EnumerateArray())
            {
                if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String
                    || !Types.TryResolve(type.GetString()!, out var resolved, out _)) continue;
                if (typesSeen.Add(resolved)) PrepareType(resolved);
                if (c.TryGetProperty("fields", out var fields) && fields.ValueKind == JsonValueKind.Object) ReadAheadAssets(resolved, fields);
            }
        if (node.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
            foreach (var child in children.EnumerateArray()) ReadAheadNode(child, templatesSeen, typesSeen);
    }

    // The configuration assets a component's fields name (by name, as a string) are loaded as the build would load them.
    private void ReadAheadAssets(Type componentType, JsonElement fields)
    {
        var authored = ContentTypes.AuthoredFields(componentType);
        foreach (var field in fields.EnumerateObject())
        {
            if (field.Value.ValueKind != JsonValueKind.String || !authored.TryGetValue(field.Name, out var info)
                || !typeof(ConfigAsset).IsAssignableFrom(info.FieldType)) continue;
            try { GetAsset(field.Value.GetString()!); }
            catch (ContentLoadException) { }
        }
    }

    private static void PrepareType(Type type)
    {
        ContentTypes.AuthoredFields(type);
        if (typeof(Behaviour).IsAssignableFrom(type)) BehaviourHookTable.For(type);
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(type.TypeHandle);
    }
}
