using System.Numerics;
using Kickabout.Engine.Core;

namespace Kickabout.Game.Scripts.Utils;

/// <summary>
/// Keeps its object at the world rotation it was placed with and at a fixed height above its
/// parent's origin while the parent moves, rolls and turns (a marker over a rolling ball, say).
/// Parent, rotation and height are taken once, when the component is created.
/// </summary>
public sealed class TransformHolder : Behaviour
{
    private Transform? _trans;
    private Transform? _parent;
    private Quaternion _rotation;
    private float _offsetY;

    protected override void OnCreated()
    {
        _trans = Transform;
        _parent = _trans.Parent;
        _rotation = _trans.Rotation;
        _offsetY = _trans.LocalPosition.Y;
        if (_parent is not null) _offsetY *= _parent.LocalScale.Y;
        else Runtime.Log.Error($"TransformHolder on '{SceneObject.Name}' ({SceneObject.SourceFile}) needs a parent to hold it above; it does nothing.");
    }

    protected override void OnFrame()
    {
        if (_trans is null || _parent is not { IsDestroyed: false } parent) return;
        _trans.Rotation = _rotation;
        var p = parent.Position;
        _trans.Position = new Vector3(p.X, p.Y + _offsetY, p.Z);
    }
}
