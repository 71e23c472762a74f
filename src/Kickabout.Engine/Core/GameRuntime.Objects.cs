namespace Kickabout.Engine.Core;

// Making and finding objects across the loaded scenes.
public sealed partial class GameRuntime
{
    /// <summary>Creates an empty live object at the root of the active scene.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        if (parent is null) Scenes.SceneForNewRoot(null).AddRoot(obj);
        else parent.AttachChildWithoutNotify(obj.Transform);
        RegisterComponent(obj.Transform, runLifecycle: true);
        return obj;
    }

    internal SceneObject CreateObjectForContent(string name) => new(this, name);

    /// <summary>The first live object with this name across the loaded scenes (depth first).</summary>
    public SceneObject? FindObject(string name)
    {
        for (int s = 0; s < Scenes.SceneCount; s++)
        {
            var scene = Scenes.SceneAt(s);
            for (int i = 0; i < scene.RootObjects.Count; i++)
            {
                var found = FindInTree(scene.RootObjects[i], name);
                if (found is not null) return found;
            }
        }
        return null;
    }

    /// <summary>The live object at a path such as "Canvas/Main/Play" across the loaded scenes.</summary>
    public SceneObject? FindByPath(string path)
    {
        for (int s = 0; s < Scenes.SceneCount; s++)
        {
            var found = Scenes.SceneAt(s).FindByPath(path);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first live component of a type on an active object across the loaded scenes.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (int s = 0; s < Scenes.SceneCount; s++)
        {
            var scene = Scenes.SceneAt(s);
            for (int i = 0; i < scene.RootObjects.Count; i++)
            {
                var root = scene.RootObjects[i];
                if (root.IsDestroyed) continue;
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c is not null) return c;
            }
        }
        return null;
    }

    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int s = 0; s < Scenes.SceneCount; s++)
        {
            var roots = Scenes.SceneAt(s).RootObjects;
            for (int i = 0; i < roots.Count; i++)
                if (!roots[i].IsDestroyed) roots[i].GetComponentsInChildren(results, includeInactive);
        }
    }

    private static SceneObject? FindInTree(SceneObject obj, string name)
    {
        if (obj.IsDestroyed) return null;
        if (obj.Name == name) return obj;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindInTree(t.GetChild(i).SceneObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Builds a template's objects under <paramref name="parent"/>, or at the root of the active scene.</summary>
    public SceneObject Instantiate(string templateName, Transform? parent = null) => Content.GetTemplate(templateName).Instantiate(this, parent);
}
