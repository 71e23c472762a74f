using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kickabout.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Touching pairs that Jitter2 can hold at once before it makes new arbiters in play.</summary>
    private const int PooledArbiters = 512;

    /// <summary>Room a body's contact and connection sets get when it enters the world, and a static body's.</summary>
    private const int BodyContacts = 8, StaticContacts = 128, IslandBodies = 32;

    /// <summary>Room each of Jitter2's own working lists and sets gets when the world is made.</summary>
    private const int WorkingRoom = 256;

    /// <summary>Nodes the broad phase's tree has room for from the start (two per shape, about).</summary>
    private const int TreeNodes = 4096;

    /// <summary>The seed of the broad phase tree's own random choices.</summary>
    private const int TreeSeed = 1;

    // The scratch lists of splitting an island in two, one set per thread (this world's is the main thread).
    private static readonly Type? IslandHelperType = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");

    private static readonly FieldInfo? TreeRandomField = typeof(DynamicTree).GetField("random", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? TreeNodesField = typeof(DynamicTree).GetField("nodes", BindingFlags.Instance | BindingFlags.NonPublic);

    private bool _fillingPools;

    // Jitter2 grows a body's set of contacts, its list of connected bodies and an island's set of
    // bodies on first use and keeps them; it offers no way to size them. These private fields are
    // sized through reflection when a body enters the world. Should a later Jitter2 rename them,
    // nothing breaks: the sets just grow in play again (and the frame benchmark shows it).
    private static readonly FieldInfo? ContactsField = typeof(RigidBody).GetField("InternalContacts", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? ConnectionsField = typeof(RigidBody).GetField("InternalConnections", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? IslandPoolField = typeof(World).GetField("islandPool", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? IslandBodiesField = typeof(Island).GetField("InternalBodies", BindingFlags.Instance | BindingFlags.NonPublic);

    /// <summary>Gives a new body's contact bookkeeping room to grow into, so its first contacts in play allocate nothing.</summary>
    private static void MakeRoom(RigidBody body, bool isStatic)
    {
        (ContactsField?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(isStatic ? StaticContacts : BodyContacts);
        if (!isStatic && ConnectionsField?.GetValue(body) is List<RigidBody> connections && connections.Capacity < BodyContacts) connections.Capacity = BodyContacts;
    }

    /// <summary>
    /// perf: Jitter2 keeps the arbiters (one per touching pair) and islands it has used in pools,
    /// and makes new ones only when more are in use at once than ever before: in play that is a
    /// frame that allocates, whenever a pitch reaches a new most of contacts (ragdolls coming down).
    /// A chain of overlapping spheres, stepped once far from everything and removed, fills the
    /// pools when the world is made, before any scene body is in it.
    /// </summary>
    private void FillPools()
    {
        SteadyTree(_world.DynamicTree);
        _fillingPools = true;
        var bodies = new RigidBody[PooledArbiters + 3];
        for (int i = 0; i < bodies.Length; i++)
        {
            var body = _world.CreateRigidBody();
            if (i < PooledArbiters + 1)
            {
                body.AddShape(new SphereShape(0.5f));
                body.Position = new JVector(i * 0.9f, -100000f, 0f);
            }
            else
            {
                // Two boxes deep in each other, one of them fast and swept: the first deep contact
                // (its solver's buffers) and the first swept one come here, not in play.
                body.AddShape(new BoxShape(1f));
                body.Position = new JVector(-10f - (i - PooledArbiters - 1) * 0.5f, -100000f, 0f);
                body.EnableCcd = i == bodies.Length - 1;
                body.Velocity = body.EnableCcd ? new JVector(20f, 0f, 0f) : JVector.Zero;
            }
            body.AffectedByGravity = false;
            bodies[i] = body;
        }
        _world.Step(Settings.FixedTimestep, false);
        for (int i = 0; i < bodies.Length; i++) PrepareLocks(bodies[i]);
        for (int i = 0; i < bodies.Length; i++) _world.Remove(bodies[i]);
        _fillingPools = false;
        // The islands went back to the pool; each new body takes one, so give each room for a figure.
        if (IslandPoolField?.GetValue(_world) is Stack<Island> islands && IslandBodiesField is not null)
            foreach (var island in islands) (IslandBodiesField.GetValue(island) as HashSet<RigidBody>)?.EnsureCapacity(IslandBodies);
        MakeWorkingRoom(_world);
        MakeWorkingRoom(_world.DynamicTree);
        MakeScratchRoom();
    }

    /// <summary>
    /// perf: splitting an island (a contact between two bodies ends) walks both halves with
    /// queues and lists that Jitter2 keeps per thread and grows on first need. How far they grow
    /// depends on the order it visits bodies in, which differs from process to process, so one
    /// run in a few grew them in play. Made with room here, on the thread that steps this world.
    /// </summary>
    private static void MakeScratchRoom()
    {
        if (IslandHelperType is null) return;
        foreach (var field in IslandHelperType.GetFields(BindingFlags.Static | BindingFlags.NonPublic))
        {
            if (field.FieldType == typeof(Queue<RigidBody>))
            {
                if (field.GetValue(null) is not Queue<RigidBody> queue) field.SetValue(null, queue = new Queue<RigidBody>(WorkingRoom));
                queue.EnsureCapacity(WorkingRoom);
            }
            else if (field.FieldType == typeof(List<RigidBody>))
            {
                if (field.GetValue(null) is not List<RigidBody> list) field.SetValue(null, list = new List<RigidBody>(WorkingRoom));
                list.EnsureCapacity(WorkingRoom);
            }
        }
    }

    /// <summary>
    /// The broad phase's tree rebalances itself with random choices from a generator of its own,
    /// seeded differently in every process: its shape, and so the moment its node array has to
    /// grow (a 100 KB copy in the middle of play), differed from run to run. A fixed seed makes it
    /// the same in every run, and the array starts with room for every pitch's shapes.
    /// </summary>
    private static void SteadyTree(DynamicTree tree)
    {
#pragma warning disable RS0030 // the tree's field is a System.Random; the game's own generator cannot take its place
        TreeRandomField?.SetValue(tree, new Random(TreeSeed));
#pragma warning restore RS0030
        if (TreeNodesField?.GetValue(tree) is Array nodes && nodes.Length < TreeNodes)
        {
            var room = Array.CreateInstance(nodes.GetType().GetElementType()!, TreeNodes);
            Array.Copy(nodes, room, nodes.Length);
            TreeNodesField.SetValue(tree, room);
        }
    }

    /// <summary>
    /// perf: Jitter2 locks an arbiter whenever it adds a contact to it, and by then the arbiter
    /// also sits in its bodies' contact sets, which have stored its identity hash code in its
    /// object header. Under Native AOT such an object cannot take the lock in its header: its
    /// first lock gives it an entry in the runtime's sync table, 64 bytes of managed objects that
    /// stay with it for life. Pooled arbiters are hashed in the pool's filling step but were
    /// locked only before that, so each one allocated on its first contact in play, in a steady
    /// frame. Locking them once here, after the step, gives them their entries now. (The
    /// just-in-time runtime keeps such locks outside the managed heap.)
    /// </summary>
    private static void PrepareLocks(RigidBody body)
    {
        foreach (var arbiter in body.Contacts)
        {
            Monitor.Enter(arbiter);
            Monitor.Exit(arbiter);
        }
    }

    /// <summary>
    /// perf: the world's step keeps working lists (islands going to sleep, constraints sorted for
    /// the deterministic solver, broken contacts, moved proxies...) that start small and grow the
    /// first time a pitch needs more, in play: the step after a defender falls, or after the
    /// first bodies go to sleep. Every such field that can be sized (it has an <c>EnsureCapacity</c>, public or not)
    /// gets room now. Found by reflection, so a field a later Jitter2 adds or renames is sized too,
    /// or simply grows in play as before.
    /// </summary>
    /// <remarks>
    /// Native AOT keeps no reflection data for the framework's collections, so there
    /// <c>EnsureCapacity</c> is found only on the kinds listed in <c>WorkingRoom.rd.xml</c> beside
    /// this file, which every Native AOT publish is given (see <c>Directory.Build.targets</c>).
    /// </remarks>
    private static void MakeWorkingRoom(object owner)
    {
        foreach (var (list, ensure) in WorkingLists(owner)) ensure.Invoke(list, [WorkingRoom]);
    }

    /// <summary>The fields of <paramref name="owner"/> that <see cref="MakeWorkingRoom"/> sizes, with their <c>EnsureCapacity</c>.</summary>
    private static List<(object List, MethodInfo EnsureCapacity)> WorkingLists(object owner)
    {
        var lists = new List<(object, MethodInfo)>();
        foreach (var field in owner.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (field.FieldType.IsValueType || field.GetValue(owner) is not { } value) continue;
            // The world's per-thread queues (contacts and joints the solver puts off) are made on a
            // thread's first use, with a slot in that thread's table: here, not when the first
            // ragdoll's joints come in play.
            if (value is ThreadLocal<Queue<int>> perThread) value = perThread.Value!;
            var ensure = value.GetType().GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(int)]);
            if (ensure is not null) lists.Add((value, ensure));
        }
        return lists;
    }

    /// <summary>The kinds of the working lists that <see cref="MakeWorkingRoom"/> sizes: what <c>WorkingRoom.rd.xml</c> must list.</summary>
    internal List<Type> WorkingListTypes()
    {
        var types = new List<Type>();
        foreach (var (list, _) in WorkingLists(_world)) types.Add(list.GetType());
        foreach (var (list, _) in WorkingLists(_world.DynamicTree)) types.Add(list.GetType());
        return types;
    }
}
