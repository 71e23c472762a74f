using Kickabout.Engine.Core;

namespace Kickabout.Engine.Content;

/// <summary>The objects that paths in one file refer to: the scene's roots, or a template copy's root.</summary>
internal sealed class ReferenceScope
{
    private readonly List<SceneObject> _roots = new();
    private Dictionary<SceneObject, string>? _templateFiles;

    public void AddRoot(SceneObject root) => _roots.Add(root);

    /// <summary>Remembers that <paramref name="instance"/> was placed from the template in <paramref name="file"/>, for errors.</summary>
    public void AddTemplateInstance(SceneObject instance, string file) => (_templateFiles ??= new())[instance] = file;

    /// <summary>The template file <paramref name="obj"/> or one of its parents was placed from, or null.</summary>
    public string? TemplateFileOf(SceneObject obj)
    {
        if (_templateFiles is null) return null;
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (_templateFiles.TryGetValue(t.SceneObject, out var file)) return file;
        return null;
    }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Resolves "Root/Child/Grandchild"; in a template, a path may also start below the root.</summary>
    public SceneObject? Resolve(string path)
    {
        var trimmed = path.Trim('/');
        int slash = trimmed.IndexOf('/');
        var first = slash < 0 ? trimmed : trimmed[..slash];
        foreach (var root in _roots)
        {
            if (root.Name != first) continue;
            if (slash < 0) return root;
            var t = root.Transform.Find(trimmed[(slash + 1)..]);
            if (t is not null) return t.SceneObject;
        }
        if (_roots.Count == 1)
        {
            if (trimmed.Length == 0) return _roots[0];
            return _roots[0].Transform.Find(trimmed)?.SceneObject;
        }
        return null;
    }
}
