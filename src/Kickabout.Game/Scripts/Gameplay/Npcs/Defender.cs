using System.Numerics;
using Kickabout.Engine.Animation;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Navigation;
using Kickabout.Engine.Physics;
using Kickabout.Engine.Tasks;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Game.Scripts.Gameplay.Npcs;

/// <summary>
/// A field-player opponent. Before play it stands, or walks the patrol route a
/// <see cref="Waypoints"/> hands it. Once play has started (<see cref="inited"/>, set by the session
/// controller at the Play tap) it wakes when the ball comes within <see cref="seekDistance"/>, runs
/// to cut the ball off on its way to the goal, and tackles when the ball is closer than
/// <see cref="tackleDistance"/>: the "Tackle" animation plays and the root body is launched at a
/// point just ahead of the ball. The animation's "RagdollReady" event then drops the character as
/// a ragdoll, whose limbs become obstacles for the ball <see cref="deadTime"/> seconds later. A
/// defender tackles once and stays down.
/// <para>
/// The object carries a navigation agent, an animator with the triggers "Walk", "Run" and
/// "Tackle", a rigid body (the root body, simulated while the defender runs: the agent drives it
/// until the tackle takes it over) and a <see cref="Ragdoll"/> (added when missing).
/// </para>
/// </summary>
public sealed class Defender : Behaviour
{
    public const float wakeupDistance = 30.0f;
    public const float tackleDistance = 3.3f;
    public const float deadTime = 0.5f;
    public const float patrolSpeed = 1.5f;
    public const float tackleSpeed = 10.0f;

    /// <summary>Agent speed once awake.</summary>
    private const float RunSpeed = 8.0f;

    /// <summary>How far ahead of the ball, toward the goal, the tackle aims.</summary>
    private const float TackleLead = 3.0f;

    /// <summary>How far along the cut-off distance the run target lies.</summary>
    private const float CutOffFraction = 0.5f;

    /// <summary>Lengths at or below this count as zero when normalising.</summary>
    private const float ZeroLength = 0.00001f;

    /// <summary>Not used by the defender itself; kept for authored content.</summary>
    public List<Rigidbody> enemyrigidbodies = new();

    /// <summary>The defender may still chase and tackle (cleared by the tackle).</summary>
    [NotAuthored] public bool startmove;

    /// <summary>Wake-up radius around the defender, in world units.</summary>
    public float seekDistance = wakeupDistance;

    /// <summary>The defender is awake and chasing.</summary>
    [NotAuthored] public bool move;

    [NotAuthored] public Player? player;
    [NotAuthored] public Goal? goal;
    [NotAuthored] public NavAgent? agent;
    [NotAuthored] public Animator? defenderAnimator;
    [NotAuthored] public Ragdoll? ragdoll;
    [NotAuthored] public Rigidbody? _rigidbody;

    /// <summary>The agent's authored speed, remembered when created.</summary>
    [NotAuthored] public float agentSpeed;

    /// <summary>The tackle has happened.</summary>
    [NotAuthored] public bool tackle;

    /// <summary>Set at the start of play; lets the defender wake and tackle.</summary>
    [NotAuthored] public bool inited;

    /// <summary>The patrol route in world positions; one array is shared by all defenders of a route.</summary>
    [NotAuthored] public Vector3[]? patrolPoints;

    /// <summary>Index of the next route point; -1 without a route.</summary>
    [NotAuthored] public int patrolIdx = -1;

    private int _obstaclesLayer = -1;
    private bool _fallen;

    // perf: the fall's two delayed steps, made once: a fall in play allocates nothing.
    private readonly Action _closeAnimator;
    private readonly Action _becomeObstacle;

    public Defender()
    {
        _closeAnimator = CloseAnimator;
        _becomeObstacle = BecomeObstacle;
    }

    /// <summary>True once the defender has dropped as a ragdoll.</summary>
    public bool HasFallen => _fallen;

    public void Init() => inited = true;

    protected override void OnCreated()
    {
        goal = Runtime.FindFirst<Goal>();
        player = Runtime.FindFirst<Player>();
        agent = GetComponent<NavAgent>();
        defenderAnimator = GetComponent<Animator>();
        ragdoll = GetComponent<Ragdoll>() ?? SceneObject.AddComponent<Ragdoll>();
        _rigidbody = GetComponent<Rigidbody>();
        startmove = true;
        move = false;
        agentSpeed = agent?.Speed ?? 0f;
        _obstaclesLayer = Runtime.Content.Layers.NameToLayer("Obstacles");
        ReserveCalls(2); // the fall's two delayed steps
        if (agent is null) Runtime.Log.Error($"Defender '{Name}' ({SceneObject.SourceFile}) has no navigation agent (NavAgent); it will stand still.");
    }

    protected override void OnFirstFrame()
    {
        // A ball or goal placed after the defender in a scene built by code is found here.
        player ??= Runtime.FindFirst<Player>();
        goal ??= Runtime.FindFirst<Goal>();
        if (player is null) Runtime.Log.Error($"Defender '{Name}' ({SceneObject.SourceFile}) finds no ball (Player) in the scene {SceneObject.Scene.SourceFile}; it will not chase.");
        GameManager.Instance?.RegisteDefender(this);
    }

    protected override void OnFrame()
    {
        if (agent is null || !agent.Enabled) return;

        if (!move && patrolIdx != -1 && agent.RemainingDistance <= agent.StoppingDistance) GotoNextPoint();

        if (!inited || !startmove) return;
        // A ball that is gone leaves nothing to chase.
        if (player is null || player.IsDestroyed) return;

        float dist = Vector3.Distance(Transform.Position, player.Transform.Position);
        if (dist < seekDistance)
        {
            if (!move)
            {
                agent.Speed = RunSpeed;
                defenderAnimator?.SetTrigger("Run");
                move = true;
            }
            SetRunTarget();
        }
        else if (move)
        {
            // Once awake, a defender keeps chasing wherever the ball goes.
            SetRunTarget();
        }

        if (dist < tackleDistance && !tackle)
        {
            tackle = true;
            startmove = false;
            MakeTackle();
        }
    }

    /// <summary>Takes <paramref name="points"/> as the patrol route and starts walking it from its first point.</summary>
    public void StartPatrol(Vector3[] points)
    {
        patrolPoints = points;
        patrolIdx = 0;
        if (agent is not null) agent.Speed = patrolSpeed;
        GotoNextPoint();
        defenderAnimator?.SetTrigger("Walk");
    }

    private void GotoNextPoint()
    {
        if (patrolPoints is null || patrolPoints.Length == 0 || agent is null) return;
        agent.SetDestination(patrolPoints[patrolIdx]);
        patrolIdx = (patrolIdx + 1) % patrolPoints.Length;
    }

    /// <summary>
    /// Sends the agent to cut the ball off on its line to the goal: straight at the ball when the
    /// defender is near that line, otherwise to a point on the goal side of the ball, halfway
    /// between the ball and the defender's nearest point on the line.
    /// </summary>
    public void SetRunTarget()
    {
        if (agent is null || player is null || player.IsDestroyed) return;
        var b = player.Transform.Position;
        var d = Transform.Position;
        var g = GoalPosition(b);
        var u = Normalise(g - b);
        float lineDistance = Vector3.Cross(u, d - g).Length();
        if (lineDistance < tackleDistance)
        {
            agent.SetDestination(b);
            return;
        }
        float h = MathF.Sqrt(MathF.Max(0f, Vector3.DistanceSquared(b, d) - lineDistance * lineDistance));
        agent.SetDestination(b + u * (h * CutOffFraction));
    }

    /// <summary>Plays the tackle and launches the root body at a point just ahead of the ball, toward the goal.</summary>
    public void MakeTackle()
    {
        defenderAnimator?.SetTrigger("Tackle");
        if (player is null || player.IsDestroyed) return;
        var b = player.Transform.Position;
        var u = Normalise(GoalPosition(b) - b);
        var aim = b + TackleLead * u;
        // The agent keeps its last destination; setting the body's velocity takes the body from it.
        if (_rigidbody is not null) _rigidbody.Velocity = Normalise(aim - Transform.Position) * tackleSpeed;
    }

    /// <summary>The fall, raised by the tackle animation: the character drops as a ragdoll and later becomes an obstacle.</summary>
    public void RagdollReady()
    {
        // The clip raises it once per tackle; a second call must not launch the limbs again.
        if (_fallen) return;
        _fallen = true;
        if (agent is not null) agent.Enabled = false;
        var velocity = _rigidbody?.Velocity ?? Vector3.Zero;
        if (ragdoll is not null)
        {
            ragdoll.EnableRagdoll();
            ragdoll.AddForce(velocity, 2.0f, ForceKind.VelocityChange);
        }
        if (_rigidbody is not null)
        {
            _rigidbody.CollisionDetection = CollisionDetection.SpeculativeContinuous;
            _rigidbody.IsKinematic = true;
        }
        CallAfter(Wait.EndOfFrame, _closeAnimator);
        CallAfter(DeadTimeWait, _becomeObstacle);
    }

    private void CloseAnimator()
    {
        if (defenderAnimator is not null) defenderAnimator.Enabled = false;
        Enabled = false;
    }

    // perf: one wait for every fall, instead of a new one each time.
    private static readonly Wait.SecondsWait DeadTimeWait = new(deadTime);

    private void BecomeObstacle()
    {
        if (ragdoll is not null && _obstaclesLayer >= 0) ragdoll.SetLayer(_obstaclesLayer);
    }

    /// <summary>The goal object's position; without a goal, the ball's own (the defender then goes straight for the ball).</summary>
    private Vector3 GoalPosition(Vector3 ball) => goal is { IsDestroyed: false } ? goal.Transform.Position : ball;

    private static Vector3 Normalise(Vector3 v)
    {
        float length = v.Length();
        return length > ZeroLength ? v / length : Vector3.Zero;
    }
}
