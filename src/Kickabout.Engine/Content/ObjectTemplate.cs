using System.Text.Json;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.Content;

/// <summary>
/// An object template under <c>content/templates/</c>: one object node. Each instance is a fresh
/// deep copy whose references inside the copy point into the copy.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly ContentLibrary _library;

    internal ObjectTemplate(ContentLibrary library, string name, string file, JsonElement root)
    {
        _library = library;
        Name = name;
        File = file;
        Root = root;
        if (root.ValueKind != JsonValueKind.Object) throw new ContentLoadException($"{file}: a template file is one object");
    }

    public string Name { get; }

    public string File { get; }

    internal JsonElement Root { get; }

    /// <summary>Builds a copy under <paramref name="parent"/> (keeping its authored local pose) or at the root of the active scene.</summary>
    public SceneObject Instantiate(GameRuntime runtime, Transform? parent = null) => Build(runtime, parent, null);

    /// <summary>Builds a copy placed at a world position and rotation.</summary>
    public SceneObject Instantiate(GameRuntime runtime, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        Build(runtime, parent, (position, rotation));

    private SceneObject Build(GameRuntime runtime, Transform? parent, (System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation)? pose)
    {
        if (runtime != _library.Runtime) throw new InvalidOperationException("A template belongs to the runtime that loaded it.");
        var errors = new List<string>();
        var builder = new ObjectTreeBuilder(_library, File, errors);
        SceneObject? obj = null;
        try
        {
            obj = builder.BuildRoot(Root, parent);
            if (obj is not null) builder.ResolveFields();
        }
        catch (Exception e) when (e is not ContentLoadException)
        {
            errors.Add(ContentLoadException.Unexpected(File, e));
        }
        if (obj is null) throw new ContentLoadException(errors);
        if (parent is null) runtime.Scenes.SceneForNewRoot(null).AddRoot(obj);
        if (errors.Count > 0)
        {
            obj.Destroy();
            runtime.FlushDestroyed();
            throw new ContentLoadException(errors);
        }
        if (pose is { } p) obj.Transform.SetPositionAndRotation(p.Position, p.Rotation);
        runtime.ActivateBuiltTree(obj);
        return obj;
    }

    internal List<string> Check()
    {
        var errors = new List<string>();
        var builder = new ObjectTreeBuilder(_library, File, errors);
        try
        {
            if (builder.BuildRoot(Root, null) is not null) builder.ResolveFields();
        }
        catch (Exception e) when (e is not ContentLoadException)
        {
            errors.Add(ContentLoadException.Unexpected(File, e));
        }
        return errors;
    }
}
