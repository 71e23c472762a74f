namespace Kickabout.Engine.Content;

/// <summary>The objects that paths in one file refer to: the scene's roots, or a template copy's root.</summary>
internal sealed class ReferenceScope
{
    private readonly List<SceneObject> _roots = new();

    public void AddRoot(SceneObject root) => _roots.Add(root);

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
