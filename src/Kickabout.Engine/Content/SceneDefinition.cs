/*
 * Holds the checked JSON of one authored scene and turns it into scene objects. The constructor
 * refuses a root of the wrong shape, so the later loops can enumerate the array without testing
 * it. Build and Check both feed each node to an ObjectTreeBuilder and then resolve the fields,
 * gathering errors in one list. Build activates the trees only if that list stays empty, while
 * Check hands the list back.
 */
using System.Text.Json;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.Content;

/// <summary>An authored scene file: <c>{"objects": [ ... ]}</c> under <c>content/scenes/</c>.</summary>
public sealed class SceneDefinition
{
    private readonly ContentLibrary _library;
    private readonly JsonElement _objects;

    internal SceneDefinition(ContentLibrary library, string name, string file, JsonElement root)
    {
        _library = library;
        Name = name;
        File = file;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out _objects) || _objects.ValueKind != JsonValueKind.Array)
            throw new ContentLoadException($"{file}: a scene file is an object with an \"objects\" array");
        // Extra keys fail the load, so a misspelt key is reported instead of being silently
        // ignored.
        foreach (var prop in root.EnumerateObject())
            if (prop.Name is not ("objects" or "comment"))
                throw new ContentLoadException($"{file}: unknown key '{prop.Name}'");
    }

    public string Name { get; }

    internal JsonElement Objects => _objects;

    public string File { get; }

    /// <summary>Builds every object into <paramref name="scene"/>, then runs their when-created steps.</summary>
    internal void Build(GameRuntime runtime, GameScene scene)
    {
        var errors = new List<string>();
        var builder = new ObjectTreeBuilder(_library, File, errors);
        var roots = new List<SceneObject>();
        try
        {
            foreach (var node in _objects.EnumerateArray())
            {
                // A null result is skipped rather than ending the loop, so errors in the nodes
                // after it are still gathered.
                var obj = builder.BuildRoot(node, null);
                if (obj is null) continue;
                scene.AddRoot(obj);
                roots.Add(obj);
            }
            // Runs once after the loop, when the objects that references may name have been built.
            builder.ResolveFields();
        }
        catch (Exception e) when (e is not ContentLoadException)
        {
            errors.Add(ContentLoadException.Unexpected(File, e));
        }
        if (errors.Count > 0)
        {
            // Roots already added to the scene are taken out again before the throw, so a failed
            // load leaves none of them behind.
            foreach (var r in roots) r.Destroy();
            runtime.FlushDestroyed();
            throw new ContentLoadException(errors);
        }
        // A separate loop, so that every root is in the scene before the first tree is activated.
        foreach (var r in roots) runtime.ActivateBuiltTree(r);
    }

    /// <summary>Builds the scene into a throwaway runtime scene and reports every error (for content checks).</summary>
    internal List<string> Check()
    {
        var errors = new List<string>();
        var builder = new ObjectTreeBuilder(_library, File, errors);
        try
        {
            foreach (var node in _objects.EnumerateArray()) builder.BuildRoot(node, null);
            builder.ResolveFields();
        }
        catch (Exception e) when (e is not ContentLoadException)
        {
            errors.Add(ContentLoadException.Unexpected(File, e));
        }
        return errors;
    }
}
