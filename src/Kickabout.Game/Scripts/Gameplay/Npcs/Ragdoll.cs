using System.Numerics;
using Kickabout.Engine.Core;
using Kickabout.Engine.Physics;

namespace Kickabout.Game.Scripts.Gameplay.Npcs;

/// <summary>
/// The limb bodies of a character (a defender or the goalkeeper). While the character is animated
/// the limbs are kinematic: they follow the animation and push what they meet. When it falls, its
/// owner hands them to the simulation (<see cref="EnableRagdoll"/>), pushes them
/// (<see cref="AddForce"/>) and may move them to another physics layer (<see cref="SetLayer"/>).
/// There is no way back: an enabled ragdoll stays simulated until its scene goes.
/// </summary>
public sealed class Ragdoll : Behaviour
{
    /// <summary>List positions of the foot bodies (the legs), which <see cref="AddForce"/> scales by its foot ratio.</summary>
    private const int FirstFootIndex = 1;
    private const int LastFootIndex = 4;

    /// <summary>
    /// The limb bodies in depth-first order of the character's hierarchy. Collected when the
    /// character is created if none were authored; the character's own (root) body is never in it.
    /// </summary>
    public List<Rigidbody> ragdollRigidbodys = new();

    /// <summary>True once the limbs were handed to the simulation.</summary>
    public bool IsRagdollEnabled { get; private set; }

    protected override void OnCreated()
    {
        // The character's whole tree is built before any of its when-created steps run, so every
        // limb is there to be found, and none has taken a physics step yet.
        if (ragdollRigidbodys.Count == 0) InitRagdoll();
    }

    /// <summary>
    /// Appends every rigid body on this object and its active descendants, depth first (an object
    /// before its children, children in sibling order), except the root body, and makes each one
    /// kinematic. The list is not cleared first.
    /// </summary>
    public void InitRagdoll()
    {
        var root = GetComponent<Rigidbody>();
        Collect(SceneObject, root);
    }

    private void Collect(SceneObject obj, Rigidbody? root)
    {
        if (!obj.ActiveSelf) return;
        var body = obj.GetComponent<Rigidbody>();
        if (body is not null && body != root)
        {
            ragdollRigidbodys.Add(body);
            body.IsKinematic = true;
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).SceneObject, root);
    }

    /// <summary>
    /// Hands every limb body to the simulation, in list order. A limb starts from rest: the motion
    /// it had while following the animation is not carried over, so the push that its owner gives
    /// next is the whole of its launch (as the fall is tuned).
    /// </summary>
    public void EnableRagdoll()
    {
        IsRagdollEnabled = true;
        for (int i = 0; i < ragdollRigidbodys.Count; i++)
        {
            var body = ragdollRigidbodys[i];
            if (body is null || body.IsDestroyed) continue;
            body.IsKinematic = false;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>
    /// Applies <paramref name="force"/> to every limb body in list order, scaled by
    /// <paramref name="footRatio"/> on the foot bodies (list positions 1 to 4).
    /// </summary>
    public void AddForce(Vector3 force, float footRatio, ForceKind mode)
    {
        for (int i = 0; i < ragdollRigidbodys.Count; i++)
        {
            var body = ragdollRigidbodys[i];
            if (body is null || body.IsDestroyed) continue;
            bool foot = i >= FirstFootIndex && i <= LastFootIndex;
            body.AddForce(foot ? force * footRatio : force, mode);
        }
    }

    /// <summary>Puts the object of every limb body on <paramref name="layer"/>; the root and limb children without a body keep theirs.</summary>
    public void SetLayer(int layer)
    {
        for (int i = 0; i < ragdollRigidbodys.Count; i++)
        {
            var body = ragdollRigidbodys[i];
            if (body is null || body.IsDestroyed) continue;
            body.SceneObject.Layer = layer;
        }
    }
}
