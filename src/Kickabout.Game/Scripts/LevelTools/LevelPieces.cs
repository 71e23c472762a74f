using System.Numerics;
using Kickabout.Engine.Core;
using Kickabout.Engine.Physics;
using Kickabout.Engine.Rendering;

namespace Kickabout.Game.Scripts.LevelTools;

/// <summary>The pieces level tools make when created: drawn boxes and trigger volumes, as children of an object.</summary>
internal static class LevelPieces
{
    /// <summary>A box drawn in <paramref name="material"/>, <paramref name="scale"/> across, with no collider.</summary>
    public static SceneObject Box(GameRuntime runtime, SceneObject parent, string name, Vector3 position, Vector3 scale, Material? material)
    {
        var piece = runtime.CreateObject(name, parent.Transform);
        piece.Transform.LocalPosition = position;
        piece.Transform.LocalScale = scale;
        piece.AddComponent<MeshFilter>().SharedMesh = runtime.Content.GetOrCreate("mesh:Cube", static _ => Mesh.CreateShape(MeshShape.Cube));
        piece.AddComponent<MeshRenderer>().SharedMaterial = material;
        return piece;
    }

    /// <summary>A solid, undrawn box <paramref name="size"/> across on the named physics layer.</summary>
    public static SceneObject Solid(GameRuntime runtime, SceneObject parent, string name, string layer, Vector3 position, Vector3 size)
    {
        var volume = runtime.CreateObject(name, parent.Transform);
        volume.Layer = runtime.Content.Layers.NameToLayer(layer);
        volume.Transform.LocalPosition = position;
        volume.AddComponent<BoxCollider>().Size = size;
        return volume;
    }

    /// <summary>A trigger volume <paramref name="size"/> across on the named physics layer.</summary>
    public static SceneObject Trigger(GameRuntime runtime, SceneObject parent, string name, string layer, Vector3 position, Vector3 size)
    {
        var volume = runtime.CreateObject(name, parent.Transform);
        volume.Layer = runtime.Content.Layers.NameToLayer(layer);
        volume.Transform.LocalPosition = position;
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        return volume;
    }
}
