using Kickabout.Engine.Core;

namespace Kickabout.Game.Scripts.Utils;

/// <summary>
/// Keeps a piece of clothing on the limb it is worn on: at the end of every frame (after the
/// animation and the ragdoll have moved the limb) its object takes the limb's world position and
/// rotation; the piece's look sits in its children, placed relative to the limb. <see cref="limb"/>
/// is a path such as "Hips/Spine/Head", found below the nearest ancestor that has it, so an outfit
/// kept as a template of its own fits any character with that rig.
/// </summary>
public sealed class FollowLimb : Behaviour
{
    public string limb = "";

    private Transform? _limb;

    /// <summary>The limb followed; null when no ancestor has one at <see cref="limb"/>.</summary>
    public Transform? Limb => _limb;

    protected override void OnCreated()
    {
        if (limb.Length > 0)
            for (var t = Transform.Parent; t is not null && _limb is null; t = t.Parent) _limb = t.Find(limb);
        if (_limb is null)
        {
            // The rig that lacks the limb is authored above the outfit: name both files.
            var wearer = Transform.Root.SceneObject;
            Runtime.Log.Error($"FollowLimb on '{SceneObject.Name}' ({SceneObject.SourceFile}): no ancestor up to '{wearer.Name}' ({wearer.SourceFile}) has a limb at '{limb}'; the piece stays where it is.");
        }
        Follow();
    }

    protected override void OnEnabled() => Follow();

    protected override void OnLateFrame() => Follow();

    private void Follow()
    {
        if (_limb is not { IsDestroyed: false } t) return;
        Transform.SetPositionAndRotation(t.Position, t.Rotation);
    }
}
