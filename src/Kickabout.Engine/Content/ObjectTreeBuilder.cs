/*
 * Turns JSON object nodes into scene objects with their components, collecting problems in a list
 * instead of stopping at the first. BuildRoot walks a node and its children, creating objects at
 * once but queuing component fields and template overrides; ResolveFields then works through those
 * queues, so it must be called once, after the last BuildRoot. A node with a "template" key goes
 * to a nested builder, which shares the error list but has its own file name, scope and queues.
 * Nothing here activates the result: the caller must look at the error list before it does so.
 */
using System.Numerics;
using System.Text.Json;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.Content;

/// <summary>
/// Builds scene objects from authored object nodes in three passes: make every object and
/// component, set fields (so references can point anywhere in the file), then run the
/// when-created steps. A template instance is built by a nested builder with its own scope (so a
/// template may hold instances of other templates); the file that places it may then override the
/// name, active flag, layer, pose and fields of any object inside it, and add components to the
/// instance, before any component of the instance hears that its fields are ready. Any object or
/// override may carry a "comment".
/// </summary>
internal sealed class ObjectTreeBuilder
{
    /// <summary>
    /// Matching is case-sensitive and a key missing from this set is reported, so a misspelt
    /// "postion" gives an error instead of being ignored. A new node key needs an entry here as
    /// well as the code that reads it.
    /// </summary>
    private static readonly HashSet<string> NodeKeys = new(StringComparer.Ordinal)
    {
        "name", "active", "layer", "position", "rotation", "scale", "components", "children", "template", "overrides", "comment",
    };
    /// <summary>
    /// "comment" is not in this set, so a component entry that carries one is reported for an
    /// unknown key.
    /// </summary>
    private static readonly HashSet<string> ComponentKeys = new(StringComparer.Ordinal) { "type", "enabled", "fields" };
    private static readonly HashSet<string> OverrideKeys = new(StringComparer.Ordinal)
    {
        "path", "component", "fields", "active", "layer", "name", "position", "rotation", "scale", "comment",
    };

    private readonly ContentLibrary _library;
    private readonly string _file;
    /// <summary>
    /// Shared with the caller and with nested builders, so an error inside a template counts
    /// against the whole build.
    /// </summary>
    private readonly List<string> _errors;
    private readonly ReferenceScope _scope = new();
    /// <summary>
    /// Filled while objects are built and read in ResolveFields, because a field may refer to an
    /// object further down the file that does not exist yet when its component is made.
    /// </summary>
    private readonly List<(Component Component, JsonElement Fields, string Path)> _pendingFields = new();
    private readonly List<(SceneObject Instance, JsonElement Overrides, string Path)> _pendingOverrides = new();
    /// <summary>
    /// Kept in build order; the entries of a template instance come before those of components the
    /// placing file adds to it.
    /// </summary>
    private readonly List<IAuthoredFieldsReady> _fieldsReady = new();
    private readonly int _depth;

    public ObjectTreeBuilder(ContentLibrary library, string file, List<string> errors, int depth = 0)
    {
        _library = library;
        _file = file;
        _errors = errors;
        _depth = depth;
    }

    public ReferenceScope Scope => _scope;

    /// <summary>Pass 1 for a root node: builds its objects and components; nothing runs yet.</summary>
    public SceneObject? BuildRoot(JsonElement node, Transform? parent)
    {
        var obj = BuildNode(node, parent, "");
        // A null object has already had its error recorded, so it is just kept out of the scope.
        if (obj is not null) _scope.AddRoot(obj);
        return obj;
    }

    /// <summary>
    /// Pass 2: sets fields and applies template overrides, then tells the components that want to
    /// know that their fields are in. A template instance's builder leaves that to the builder of
    /// the file that places it: the placing file's overrides are authored fields too.
    /// </summary>
    public void ResolveFields() => ResolveFields(announceReady: true);

    /// <summary>
    /// Queued fields go first and overrides second, so where both set the same field the override
    /// wins. The queues are not emptied, so a second call would set everything again.
    /// </summary>
    private void ResolveFields(bool announceReady)
    {
        foreach (var (component, fields, path) in _pendingFields)
        {
            var ctx = new ContentReadContext(_library, _file, _errors, _scope) { ObjectPath = path };
            ValueConverter.ReadFields(component, fields, ctx);
        }
        foreach (var (instance, overrides, path) in _pendingOverrides) ApplyOverrides(instance, overrides, path);
        // One error anywhere in the shared list silences the announcement, since components would
        // otherwise derive state from fields that may be missing or wrong.
        if (!announceReady || _errors.Count > 0) return;
        foreach (var ready in _fieldsReady) ready.OnAuthoredFieldsReady();
    }

    /// <summary>
    /// Gives null for a node that is not a JSON object or a template instance that cannot be built.
    /// Other faults, such as a missing name, are recorded and building goes on, so one load can
    /// report many errors.
    /// </summary>
    private SceneObject? BuildNode(JsonElement node, Transform? parent, string parentPath)
    {
        if (node.ValueKind != JsonValueKind.Object)
        {
            Error(parentPath, "", $"an object must be a JSON object, found {ValueConverter.Describe(node)}");
            return null;
        }
        if (node.TryGetProperty("template", out var templateName)) return BuildTemplateInstance(node, templateName, parent, parentPath);

        var name = node.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
        // Paths join names with '/': a child "Net" below "Pitch/Goal" becomes "Pitch/Goal/Net",
        // while a root is just its name.
        var path = parentPath.Length == 0 ? name : $"{parentPath}/{name}";
        if (name.Length == 0) Error(path, "name", "every object needs a name");
        foreach (var prop in node.EnumerateObject())
            if (!NodeKeys.Contains(prop.Name)) Error(path, prop.Name, "unknown key");

        var obj = _library.Runtime.CreateObjectForContent(name);
        obj.SourceFile = _file;
        // Attaching without notice and registering without the lifecycle keep when-created code
        // from running on an object whose components and fields are not in yet.
        if (parent is not null) parent.AttachChildWithoutNotify(obj.Transform);
        _library.Runtime.RegisterComponent(obj.Transform, runLifecycle: false);
        ApplyPose(obj, node, path);

        BuildComponents(obj, node, path);
        if (node.TryGetProperty("children", out var children))
        {
            // A child's null result is dropped: its error is already recorded, and its siblings
            // are still built.
            if (children.ValueKind != JsonValueKind.Array) Error(path, "children", "expected an array");
            else foreach (var child in children.EnumerateArray()) BuildNode(child, obj.Transform, path);
        }
        return obj;
    }

    private SceneObject? BuildTemplateInstance(JsonElement node, JsonElement templateName, Transform? parent, string parentPath)
    {
        var name = templateName.ValueKind == JsonValueKind.String ? templateName.GetString()! : "";
        if (name.Length == 0 || !_library.HasTemplate(name))
        {
            Error(parentPath, "template", name.Length == 0 ? "expected a template name" : $"no template named '{name}'");
            return null;
        }
        // The outermost builder has depth 0 and each nested one adds 1, so a template that
        // contains itself ends in an error at depth 17 instead of recursing until the stack
        // overflows.
        if (_depth > 16)
        {
            Error(parentPath, "template", $"templates nest more than 16 deep at '{name}' (a template that contains itself?)");
            return null;
        }
        // "children" is tested first because NodeKeys holds it for plain objects, so the
        // unknown-key test would let it through.
        foreach (var prop in node.EnumerateObject())
            if (prop.Name is "children") Error(parentPath, prop.Name, "a template instance takes overrides and components, not children");
            else if (!NodeKeys.Contains(prop.Name)) Error(parentPath, prop.Name, "unknown key");

        var template = _library.GetTemplate(name);
        // Passing the template's own file makes errors and SourceFile name the template, not the
        // file that places it.
        var nested = new ObjectTreeBuilder(_library, template.File, _errors, _depth + 1);
        var obj = nested.BuildRoot(template.Root, parent);
        if (obj is null) return null;
        // The template's fields and its own overrides are applied now, while those of the placing
        // file wait in this builder's queues, so the outer file has the last word.
        nested.ResolveFields(announceReady: false);
        // The list moves up one level at each nesting, until the outermost builder announces to
        // all of them together.
        _fieldsReady.AddRange(nested._fieldsReady);

        // Renaming comes before the path is made, so errors show the instance's name and not the
        // template's.
        if (node.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String) obj.Name = n.GetString()!;
        _scope.AddTemplateInstance(obj, template.File);
        var path = parentPath.Length == 0 ? obj.Name : $"{parentPath}/{obj.Name}";
        // Keys absent from the placing node leave the template's active flag, layer and pose as
        // they were.
        ApplyPose(obj, node, path);
        // Components the placing file adds come after the template's own; their fields are the placing file's.
        BuildComponents(obj, node, path);
        if (node.TryGetProperty("overrides", out var overrides)) _pendingOverrides.Add((obj, overrides, path));
        return obj;
    }

    /// <summary>
    /// Used for plain nodes, template instances and overrides alike. It changes what the node
    /// mentions and nothing else; a value that cannot be read or is out of range leaves the old one
    /// in place. The context has no scope, as poses hold no references.
    /// </summary>
    private void ApplyPose(SceneObject obj, JsonElement node, string path)
    {
        var ctx = new ContentReadContext(_library, _file, _errors, null) { ObjectPath = path };
        if (node.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False) obj.SetActive(active.GetBoolean());
            else Error(path, "active", "expected true or false");
        }
        if (node.TryGetProperty("layer", out var layer)) ApplyLayer(obj, layer, path);
        var t = obj.Transform;
        if (node.TryGetProperty("position", out var p)) { ctx.Field = "position"; if (ValueConverter.Read(p, typeof(Vector3), ctx) is Vector3 v && PositionRange.Admits(v, ctx)) t.LocalPosition = v; }
        if (node.TryGetProperty("rotation", out var r)) { ctx.Field = "rotation"; if (ValueConverter.Read(r, typeof(Quaternion), ctx) is Quaternion q) t.LocalRotation = q; }
        if (node.TryGetProperty("scale", out var s)) { ctx.Field = "scale"; if (ValueConverter.Read(s, typeof(Vector3), ctx) is Vector3 v && ScaleRange.Admits(v, ctx)) t.LocalScale = v; }
    }

    // A pitch is a few dozen units across; far beyond these the physics loses all precision.
    private static readonly AuthoredRangeAttribute PositionRange = new(-1e5, 1e5);
    private static readonly AuthoredRangeAttribute ScaleRange = new(-1e4, 1e4);

    private void ApplyLayer(SceneObject obj, JsonElement layer, string path)
    {
        // The unsigned cast checks both ends at once: -1 becomes 4294967295 and fails. Such
        // numbers, and fractions like 1.5, drop through to the last error.
        if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out var number) && (uint)number <= 31)
        {
            obj.Layer = number;
            return;
        }
        if (layer.ValueKind == JsonValueKind.String)
        {
            int index = _library.Layers.NameToLayer(layer.GetString()!);
            if (index >= 0) { obj.Layer = index; return; }
            Error(path, "layer", $"unknown layer '{layer.GetString()}' (the layers of {_library.Source.Describe("config/physics.json")}: {string.Join(", ", _library.Layers.Names)})");
            return;
        }
        Error(path, "layer", "expected a layer name or a number from 0 to 31");
    }

    private void BuildComponents(SceneObject obj, JsonElement node, string path)
    {
        if (!node.TryGetProperty("components", out var comps)) return;
        if (comps.ValueKind != JsonValueKind.Array)
        {
            Error(path, "components", "expected an array");
            return;
        }
        // The index also counts entries that fail, so "components[2]" in an error is the third
        // entry in the file.
        int i = 0;
        foreach (var c in comps.EnumerateArray()) BuildComponent(obj, c, path, i++);
    }

    private void BuildComponent(SceneObject obj, JsonElement entry, string path, int index)
    {
        // The kind is checked first because TryGetProperty throws on an element that is not an
        // object.
        if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            Error(path, $"components[{index}]", "a component needs a \"type\"");
            return;
        }
        foreach (var prop in entry.EnumerateObject())
            if (!ComponentKeys.Contains(prop.Name)) Error(path, $"components[{index}].{prop.Name}", "unknown key");
        if (!_library.Types.TryResolve(typeName.GetString()!, out var type, out var problem))
        {
            Error(path, $"components[{index}]", problem!);
            return;
        }
        // The type table also holds configuration assets and state hooks, so a name that resolves
        // may still not be a component.
        if (!typeof(Component).IsAssignableFrom(type))
        {
            Error(path, $"components[{index}]", $"{type.Name} is not a component");
            return;
        }
        Component component;
        try
        {
            // Needs a parameterless constructor, which may be private.
            component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception e)
        {
            // An exception thrown by the constructor arrives wrapped, so the inner message tells
            // the cause; a missing constructor has no inner exception and its own message is used.
            Error(path, $"components[{index}]", $"{type.Name} cannot be created: {e.InnerException?.Message ?? e.Message}");
            return;
        }
        obj.AddComponent(component, runLifecycle: false);
        if (component is IAuthoredFieldsReady ready) _fieldsReady.Add(ready);
        if (entry.TryGetProperty("enabled", out var enabled))
        {
            if (component is Behaviour b && enabled.ValueKind is JsonValueKind.True or JsonValueKind.False) b.Enabled = enabled.GetBoolean();
            else Error(path, $"components[{index}].enabled", "only behaviours have an enabled flag, and it is true or false");
        }
        if (entry.TryGetProperty("fields", out var fields)) _pendingFields.Add((component, fields, path));
    }

    /// <summary>
    /// Runs in array order, so a later override works on what earlier ones left. A faulty entry is
    /// recorded and skipped, and the rest still apply.
    /// </summary>
    private void ApplyOverrides(SceneObject instance, JsonElement overrides, string path)
    {
        if (overrides.ValueKind != JsonValueKind.Array)
        {
            Error(path, "overrides", "expected an array");
            return;
        }
        int i = 0;
        foreach (var o in overrides.EnumerateArray())
        {
            var field = $"overrides[{i++}]";
            if (o.ValueKind != JsonValueKind.Object) { Error(path, field, "expected an object"); continue; }
            foreach (var prop in o.EnumerateObject())
                if (!OverrideKeys.Contains(prop.Name)) Error(path, $"{field}.{prop.Name}", "unknown key");
            var sub = o.TryGetProperty("path", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString()! : "";
            // An empty or absent path, or one that is not a string, means the instance's root
            // object.
            var target = sub.Length == 0 ? instance : instance.Transform.Find(sub)?.SceneObject;
            if (target is null)
            {
                // The override may be right and the template wrong: name the template's file as well.
                var from = _scope.TemplateFileOf(instance) is { } file ? $" in {file}" : "";
                Error(path, field, $"the template{from} has no object '{sub}'");
                continue;
            }
            var targetPath = sub.Length == 0 ? path : $"{path}/{sub}";
            if (o.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String) target.Name = n.GetString()!;
            ApplyPose(target, o, targetPath);
            // An override without fields ends here, complete: name, active flag, layer and pose
            // need no component.
            if (!o.TryGetProperty("fields", out var fields)) continue;
            if (!o.TryGetProperty("component", out var cn) || cn.ValueKind != JsonValueKind.String) { Error(path, field, "fields need a \"component\""); continue; }
            if (!_library.Types.TryResolve(cn.GetString()!, out var type, out var problem)) { Error(path, field, problem!); continue; }
            var component = target.GetComponent(type);
            if (component is null)
            {
                // The fault may lie in the template the object came from: name its file too.
                var from = target.SourceFile.Length > 0 && target.SourceFile != _file ? $" (it comes from {target.SourceFile})" : "";
                Error(path, field, $"object '{target.Name}'{from} has no {type.Name}");
                continue;
            }
            // File and scope are the placing file's, so references in an override resolve among
            // that file's objects and not from inside the template.
            var ctx = new ContentReadContext(_library, _file, _errors, _scope) { ObjectPath = targetPath };
            ValueConverter.ReadFields(component, fields, ctx);
        }
    }

    /// <summary>
    /// Only records and never throws, so callers must return or continue themselves. The wording
    /// matches ContentReadContext.Error, as both write to the same list.
    /// </summary>
    private void Error(string path, string field, string message)
    {
        var where = path.Length > 0 ? $"{_file}: object '{path}'" : _file;
        _errors.Add(field.Length > 0 ? $"{where}, field '{field}': {message}" : $"{where}: {message}");
    }
}
