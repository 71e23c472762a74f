using System.Numerics;
using Kickabout.Engine.Animation;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Navigation;
using Kickabout.Engine.Physics;

namespace Kickabout.Game.Scripts.Gameplay.Npcs;

/// <summary>
/// The goalkeeper. From its first frame it shuffles sideways between two points 3 units to either
/// side of where it was placed, keeping the facing it was placed with, until its animator settles in
/// the state hooked by <see cref="GoalKeeperIdelState"/>. When the ball is in the air within
/// <see cref="jumpDistance"/> of the goal plane (the goal's local z = 0) and flies at a trigger
/// volume on "BallTriggers" no more than <see cref="rayDistance"/> ahead, the keeper dives once:
/// walking and animation stop and its limbs are thrown, as a ragdoll, toward the ball's path.
/// Needs a <see cref="NavAgent"/> on walkable ground, an <see cref="Animator"/> with the float
/// "SideSpeed", limb bodies below it (its <see cref="Ragdoll"/>, added when missing), and one ball and one
/// goal in the scene.
/// </summary>
public sealed class GoalKeeper : Behaviour
{
    public const float moveSpeed = 3.0f;
    public const float jumpDistance = 10.0f;
    public const float keepDistance = 10.0f;
    public const float rayDistance = 10.0f;
    public const float forceFactor = 8.0f;
    public const float footForceRatio = 0.8f;

    /// <summary>Shapes the dive point: x × y pulls it 20 % further sideways, z = 0 keeps it in the keeper's sideways plane.</summary>
    public static readonly Vector3 forceRatio = new(1.5f, 0.8f, 0.0f);

    /// <summary>The left shuffle point in the keeper's own frame; the right one mirrors it.</summary>
    public static readonly Vector3 moveOffset = new(-3.0f, 0.0f, 0.0f);

    [NotAuthored] public Player? player;
    [NotAuthored] public Animator? animator;
    [NotAuthored] public NavAgent? agent;
    [NotAuthored] public Ragdoll? ragdoll;
    [NotAuthored] public Transform? goalTrans;
    [NotAuthored] public Vector3 leftPos;
    [NotAuthored] public Vector3 rightPos;
    [NotAuthored] public bool isLeft;
    [NotAuthored] public bool isJumped;
    [NotAuthored] public bool isRunToBall;
    [NotAuthored] public float agentSpeed;
    [NotAuthored] public float agentAngularSpeed;

    private int _ballTriggersMask;
    private bool _canShuffle;

    protected override void OnCreated()
    {
        // A keeper always has one; a new one collects the limbs at once, before any physics step.
        ragdoll = GetComponent<Ragdoll>() ?? SceneObject.AddComponent<Ragdoll>();
        _ballTriggersMask = Runtime.Content.Layers.GetMask("BallTriggers");
    }

    protected override void OnFirstFrame()
    {
        player = Runtime.FindFirst<Player>();
        var goal = Runtime.FindFirst<Goal>();
        animator = GetComponent<Animator>();
        agent = GetComponent<NavAgent>();
        goalTrans = goal?.Transform;
        if (player is null || goalTrans is null)
            Runtime.Log.ErrorFormat("GoalKeeper '{0}' ({2}): the scene {3} has no {1}, so the keeper never dives.", Name, player is null ? "ball (Player)" : "Goal", SceneObject.SourceFile, SceneObject.Scene.SourceFile);

        var p = Transform.Position;
        var r = Transform.Rotation;
        leftPos = p + Vector3.Transform(moveOffset, r);
        rightPos = p + Vector3.Transform(new Vector3(-moveOffset.X, moveOffset.Y, moveOffset.Z), r);

        if (agent is null)
        {
            Runtime.Log.ErrorFormat("GoalKeeper '{0}' ({1}) has no NavAgent, so it stands still.", Name, SceneObject.SourceFile);
            return;
        }
        agentSpeed = agent.Speed;
        agentAngularSpeed = agent.AngularSpeed;
        agent.Speed = moveSpeed;
        agent.AngularSpeed = 0f;
        _canShuffle = true;
    }

    protected override void OnFrame()
    {
        if (isJumped) return;
        Shuffle();
        if (player is null || player.IsDestroyed || goalTrans is null || goalTrans.IsDestroyed) return;
        if (player.IsGrounded) return;

        var ball = player.Transform.Position;
        var toGoal = goalTrans.WorldToLocalMatrix;
        float zb = Vector3.Transform(ball, toGoal).Z;
        float zk = Vector3.Transform(Transform.Position, toGoal).Z;
        if (!(MathF.Abs(zb) < jumpDistance && MathF.Abs(zk) < keepDistance)) return;

        var velocity = player.Velocity;
        float speed = velocity.Length();
        var direction = speed > 0.00001f ? velocity / speed : Vector3.Zero;
        if (!PhysicsWorld.For(Runtime).RayCast(ball, direction, out var hit, rayDistance, _ballTriggersMask, TriggerQuery.Include)) return;
        if (ragdoll is null) return;
        Dive(hit.Point);
    }

    /// <summary>Ends the shuffle: no new destinations, and the walk in progress finishes at the agent's authored speed and turning.</summary>
    public void OnRunToBall()
    {
        isRunToBall = true;
        if (agent is null) return;
        agent.Speed = agentSpeed;
        agent.AngularSpeed = agentAngularSpeed;
    }

    private void Shuffle()
    {
        if (isRunToBall || !_canShuffle || agent is null || agent.IsDestroyed) return;
        if (agent.RemainingDistance > agent.StoppingDistance) return;
        isLeft = !isLeft;
        if (!agent.SetDestination(isLeft ? leftPos : rightPos))
        {
            // Without walkable ground the agent never gets under way: say so once instead of re-planning every frame.
            _canShuffle = false;
            Runtime.Log.ErrorFormat("GoalKeeper '{0}' ({1}) finds no walkable ground (NavSurface) in the scene {2} to shuffle on.", Name, SceneObject.SourceFile, SceneObject.Scene.SourceFile);
            return;
        }
        animator?.SetFloat("SideSpeed", isLeft ? -1.0f : 1.0f);
    }

    private void Dive(Vector3 hitPoint)
    {
        isJumped = true;
        var local = Transform.InverseTransformPoint(hitPoint);
        var divePoint = Transform.TransformPoint(new Vector3(local.X * forceRatio.X * forceRatio.Y, local.Y, local.Z * forceRatio.Z));
        if (agent is not null) agent.Enabled = false;
        if (animator is not null) animator.Enabled = false;
        ragdoll!.EnableRagdoll();
        ragdoll.AddForce((divePoint - Transform.Position) * forceFactor, footForceRatio, ForceKind.Impulse);
    }
}
