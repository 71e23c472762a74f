using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Kickabout.Engine.Physics;

// The warm-up when the world is made: Jitter2's pools and working lists grown before any scene
// body is in the world, so that no frame of play grows them.
public sealed partial class PhysicsWorld
{
    /// <summary>Touching pairs that Jitter2 can hold at once before it makes new arbiters in play.</summary>
    private const int PooledArbiters = 512;

    /// <summary>Bodies on their own in the warm-up: islands in play at once, islands that fall asleep in one step, room in the broad phase's tree.</summary>
    private const int LooseBodies = 400;

    /// <summary>Links of the chain that are split, broken and taken out in the warm-up: the most bodies an island of play is walked over.</summary>
    private const int SplitLinks = 256;

    /// <summary>Pairs of bodies tied like a ragdoll's limbs in the warm-up: joints solved at once.</summary>
    private const int TiedPairs = 96;

    /// <summary>Room a body's contact and connection sets get when it enters the world, and a static body's.</summary>
    private const int BodyContacts = 8, StaticContacts = 128, IslandBodies = 32;

    /// <summary>The seed of the broad phase tree's own random choices.</summary>
    private const int TreeSeed = 1;

    /// <summary>Where the warm-up happens: far below anything a scene holds.</summary>
    private const float WarmUpDepth = -100000f;

    private bool _fillingPools;

    /// <summary>Gives a new body's contact bookkeeping room to grow into, so its first contacts in play allocate nothing.</summary>
    private static void MakeRoom(RigidBody body, bool isStatic)
    {
        // Jitter2 makes these empty with each body and offers no way to size them.
        JitterInternals.ContactsOf(body).EnsureCapacity(isStatic ? StaticContacts : BodyContacts);
        if (!isStatic) JitterInternals.ConnectionsOf(body).EnsureCapacity(BodyContacts);
    }

    /// <summary>
    /// perf: Jitter2 keeps the arbiters (one per touching pair) and islands it has used in pools,
    /// and its step keeps working lists (islands in play and going to sleep, contacts and joints
    /// sorted for the deterministic solver, broken contacts, moved proxies, the scratch lists of
    /// splitting an island...) that start small and grow the first time a world needs more. In
    /// play that is a frame that allocates, whenever a pitch reaches a new most: the first bodies
    /// going to sleep, the step after a defender falls. So the world does all of that once when it
    /// is made, far from everything and through Jitter2's own API, and removes what it made: loose
    /// bodies fall asleep together, a chain of overlapping spheres touches link by link, is looked
    /// along by a ray, a sweep and a box, and is then split in two, broken up and taken apart,
    /// pairs tied like limbs are solved, and a fast box sweeps into another. Only what this cannot
    /// reach goes through <see cref="JitterInternals"/>. It takes some 30 ms, once per
    /// runtime.
    /// </summary>
    private void FillPools()
    {
        // The tree rebalances itself with random choices: seeded, it takes the same shape in every
        // run, so the moment its node array has to grow is the same in every run too.
        JitterInternals.SeedTree(_world.DynamicTree, TreeSeed);
        _fillingPools = true;
        var made = new List<RigidBody>(LooseBodies + PooledArbiters + 3 + 2 * TiedPairs);

        // Loose bodies, each an island of its own: many islands in one step, all asleep in one step.
        for (int i = 0; i < LooseBodies; i++)
        {
            var loose = Body(new SphereShape(0.5f), new JVector((i % 32) * 4f, WarmUpDepth + 1000f, (i / 32) * 4f));
            loose.DeactivationTime = TimeSpan.FromSeconds(SleepAfter);
            made.Add(loose);
        }
        for (int step = 0; step < SleepSteps(); step++) _world.Step(Settings.FixedTimestep, false);

        // A chain of overlapping spheres, one touching pair per link, fills the arbiter pool; two
        // boxes deep in each other, one of them fast and swept, bring the first deep contact (its
        // solver's buffers) and the first swept one here.
        var chain = new RigidBody[PooledArbiters + 1];
        for (int i = 0; i < chain.Length; i++) made.Add(chain[i] = Body(new SphereShape(0.5f), new JVector(i * 0.9f, WarmUpDepth, 0f)));
        made.Add(Body(new BoxShape(1f), new JVector(-10f, WarmUpDepth, 0f)));
        var swept = Body(new BoxShape(1f), new JVector(-10.5f, WarmUpDepth, 0f));
        swept.EnableCcd = true;
        swept.Velocity = new JVector(20f, 0f, 0f);
        made.Add(swept);

        // Pairs tied as a defender's limbs are: a socket with a cone and a twist, and a hinge.
        for (int i = 0; i < TiedPairs; i++)
        {
            var at = new JVector(i * 4f, WarmUpDepth - 1000f, 0f);
            var upper = Body(new BoxShape(0.5f), at);
            var lower = Body(new BoxShape(0.5f), at + new JVector(0f, -1f, 0f));
            var joint = at + new JVector(0f, -0.5f, 0f);
            _world.CreateConstraint<BallSocket>(upper, lower).Initialize(joint);
            _world.CreateConstraint<ConeLimit>(upper, lower).Initialize(JVector.UnitY, AngularLimit.FromDegree(0, 45));
            _world.CreateConstraint<TwistAngle>(upper, lower).Initialize(JVector.UnitY, JVector.UnitY, AngularLimit.FromDegree(-20, 20));
            _world.CreateConstraint<HingeAngle>(upper, lower).Initialize(JVector.UnitX, AngularLimit.FromDegree(-90, 90));
            made.Add(upper);
            made.Add(lower);
        }
        _world.Step(Settings.FixedTimestep, false);
        for (int i = 0; i < made.Count; i++) PrepareLocks(made[i]);

        // Queries along the chain, as the ray casts and the character sweeps of play make them.
        var along = new JVector(chain.Length * 0.9f, 0f, 0f);
        var start = new JVector(-1f, WarmUpDepth, 0f);
        _world.DynamicTree.RayCast(start, along, null, null, out _, out _, out _);
        _world.DynamicTree.SweepCastCapsule(0.3f, 0.5f, JQuaternion.Identity, start, along, null, null, out _, out _, out _, out _, out _);
        var found = new List<IDynamicTreeProxy>(PooledArbiters + 8);
        _world.DynamicTree.Query(found, new JBoundingBox(start - new JVector(1f, 1f, 1f), start + along + new JVector(1f, 1f, 1f)));

        // The rest is done with the chain's first links alone: steps over the whole chain are dear.
        var removed = new HashSet<RigidBody>();
        for (int i = SplitLinks; i < chain.Length; i++) Retire(chain[i], removed);

        // The chain parts in the middle (its far half moves on as one): the next step walks both
        // halves, link by link, to split its island in two, and many proxies move at once.
        int middle = SplitLinks / 2;
        for (int i = middle + 1; i < SplitLinks; i++) chain[i].Position += new JVector(2f, 0f, 0f);
        _world.Step(Settings.FixedTimestep, false);
        // Then many touching pairs break in one step (every other link of the near half leaves)...
        for (int i = 1; i < middle; i += 2) chain[i].Position += new JVector(0f, 500f, 0f);
        _world.Step(Settings.FixedTimestep, false);
        // ...and many end with a body taken out of the world.
        for (int i = middle + 1; i < SplitLinks; i += 2) Retire(chain[i], removed);
        _world.Step(Settings.FixedTimestep, false);

        for (int i = 0; i < made.Count; i++) if (!removed.Contains(made[i])) Retire(made[i], removed);
        _fillingPools = false;
        // The islands went back to the pool, and each new body takes one, whichever is on top:
        // give each room for a figure, whose limbs join one island when it falls.
        foreach (var island in JitterInternals.IslandPoolOf(_world)) JitterInternals.BodiesOf(island).EnsureCapacity(IslandBodies);
        WarmUpContactSort();
    }

    /// <summary>Takes a body of the warm-up out of the world, its arbiters' locks prepared first.</summary>
    private void Retire(RigidBody body, HashSet<RigidBody> removed)
    {
        PrepareLocks(body);
        _world.Remove(body);
        removed.Add(body);
    }

    /// <summary>A body of the warm-up, untouched by gravity, with one shape.</summary>
    private RigidBody Body(RigidBodyShape shape, JVector position)
    {
        var body = _world.CreateRigidBody();
        body.AddShape(shape);
        body.Position = position;
        body.AffectedByGravity = false;
        return body;
    }

    /// <summary>Seconds at rest after which a loose body of the warm-up falls asleep.</summary>
    private const double SleepAfter = 0.05;

    /// <summary>Steps after which the loose bodies have fallen asleep, with two to spare.</summary>
    private int SleepSteps() => (int)Math.Ceiling(SleepAfter / Settings.FixedTimestep) + 2;

    /// <summary>Gives each arbiter of <paramref name="body"/> its first lock now (see <see cref="FirstLock"/>): the pool's arbiters are hashed by then.</summary>
    private static void PrepareLocks(RigidBody body)
    {
        foreach (var arbiter in body.Contacts) FirstLock.Take(arbiter);
    }
}
