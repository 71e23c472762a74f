using Kickabout.Engine.Core;

namespace Kickabout.Game.Scripts.Utils;

/// <summary>
/// Keeps a piece of clothing on the limb it is worn on: every frame, once the animation and the
/// ragdoll have moved the limb (see <see cref="LimbFollowers"/>), its object takes the limb's world
/// position and rotation; the piece's look sits in its children, placed relative to the limb. <see cref="limb"/>
/// is a path such as "Hips/Spine/Head", found below the nearest ancestor that has it, so an outfit
/// kept as a template of its own fits any character with that rig.
/// </summary>
public sealed class FollowLimb : Behaviour
{
    public string limb = "";

    private Transform? _limb;
    private long _limbVersion = -1;
    private long _ownVersion = -1;

    /// <summary>Where the piece stands in <see cref="LimbFollowers"/>' list; -1 when it is not in it.</summary>
    internal int Slot { get; set; } = -1;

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
            return;
        }
        LimbFollowers.For(Runtime).Add(this);
        Follow();
    }

    protected override void OnEnabled() => Follow();

    protected override void OnDestroyed()
    {
        if (Slot >= 0) LimbFollowers.For(Runtime).Remove(this);
    }

    /// <summary>Follows the limb when it or the piece moved since the last time.</summary>
    internal void FollowIfMoved()
    {
        if (_limb is { } t && (t.Version != _limbVersion || Transform.Version != _ownVersion)) Follow();
    }

    private void Follow()
    {
        if (_limb is not { IsDestroyed: false } t) return;
        Transform.SetPositionAndRotation(t.Position, t.Rotation);
        _limbVersion = t.Version;
        _ownVersion = Transform.Version;
    }
}
