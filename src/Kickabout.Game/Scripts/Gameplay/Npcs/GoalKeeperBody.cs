using System.Numerics;
using Kickabout.Engine;
using Kickabout.Engine.Physics;

namespace Kickabout.Game.Gameplay.Npcs;

/// <summary>
/// The goalkeeper's limb bodies, kinematic while it is animated and handed to the simulation when
/// it dives. Collected once, depth first over the active hierarchy (an object before its children),
/// leaving out the body on the character's root; list positions 1 to 4 are the foot bodies, so the
/// character puts its legs first under the hips.
/// </summary>
internal sealed class GoalKeeperBody
{
    private readonly List<Rigidbody> _limbs = new();

    public IReadOnlyList<Rigidbody> Limbs => _limbs;

    public static GoalKeeperBody Collect(SceneObject character)
    {
        var body = new GoalKeeperBody();
        character.GetComponentsInChildren(body._limbs);
        var root = character.GetComponent<Rigidbody>();
        if (root is not null) body._limbs.Remove(root);
        for (int i = 0; i < body._limbs.Count; i++) body._limbs[i].IsKinematic = true;
        return body;
    }

    /// <summary>Lets the simulation move every limb. There is no way back.</summary>
    public void EnableRagdoll()
    {
        for (int i = 0; i < _limbs.Count; i++) _limbs[i].IsKinematic = false;
    }

    /// <summary>Pushes every limb with <paramref name="force"/>, the foot bodies (positions 1 to 4) with <paramref name="footRatio"/> of it.</summary>
    public void AddForce(Vector3 force, float footRatio, ForceKind mode)
    {
        for (int i = 0; i < _limbs.Count; i++)
            _limbs[i].AddForce(i >= 1 && i <= 4 ? force * footRatio : force, mode);
    }
}
