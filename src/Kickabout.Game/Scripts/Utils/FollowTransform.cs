using Kickabout.Engine;

namespace Kickabout.Game.Utils;

/// <summary>
/// Puts its object where <see cref="target"/> is, turned as it is, at the end of every frame (after
/// the animation and the ragdoll have moved the target), so a piece of clothing kept elsewhere in
/// the hierarchy moves with the limb it is worn on. The piece's look sits in children of this
/// object, placed relative to the limb.
/// </summary>
public sealed class FollowTransform : Behaviour
{
    public Transform? target;

    protected override void OnCreated() => Follow();

    protected override void OnEnabled() => Follow();

    protected override void OnLateFrame() => Follow();

    private void Follow()
    {
        if (target is not { IsDestroyed: false } t) return;
        Transform.SetPositionAndRotation(t.Position, t.Rotation);
    }
}
