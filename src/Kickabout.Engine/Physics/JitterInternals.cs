using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Kickabout.Engine.Physics;

/// <summary>
/// Every member of Jitter2 that the physics world reaches past the library's public API, in one
/// place, each through an <see cref="UnsafeAccessorAttribute"/>: bound when first called, with no
/// reflection and nothing for the trimmer or Native AOT to keep. All of them serve one end, room
/// in Jitter2's own sets that its public API offers no way to size and that the load's warm-up
/// cannot grow (they are made fresh with each body, or are reused in an order nobody chooses), so
/// that no steady frame grows one.
/// </summary>
/// <remarks>
/// Written for Jitter2 <see cref="WrittenFor"/>. Should a release rename or retype one of these
/// fields, calling its accessor throws <see cref="MissingFieldException"/> naming it, and the test
/// that touches every accessor fails with that name; the game itself would stop at the first
/// world it makes, so the test is what to run after updating the package. The test beside it
/// pins the version these were checked against.
/// </remarks>
internal static class JitterInternals
{
    /// <summary>The Jitter2 release these accessors were written and checked for, as its assembly's file version gives it.</summary>
    public const string WrittenFor = "2.13.0.0";

    /// <summary>A body's set of touching pairs (<c>RigidBody.InternalContacts</c>), made empty with the body and grown on its first contacts.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    public static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);

    /// <summary>The bodies a body is tied or touching (<c>RigidBody.InternalConnections</c>), made empty with the body.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    public static extern ref List<RigidBody> ConnectionsOf(RigidBody body);

    /// <summary>The world's spare islands (<c>World.islandPool</c>); a new body takes one, whichever is on top.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    public static extern ref Stack<Island> IslandPoolOf(World world);

    /// <summary>An island's set of bodies (<c>Island.InternalBodies</c>), which grows as islands merge.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    public static extern ref HashSet<RigidBody> BodiesOf(Island island);

    /// <summary>
    /// Seeds the broad phase tree's own generator (<c>DynamicTree.random</c>), which it rebalances
    /// itself with and which Jitter2 seeds differently in every process.
    /// </summary>
    public static void SeedTree(DynamicTree tree, int seed) =>
#pragma warning disable RS0030 // the tree's field is a System.Random; the game's own generator cannot take its place
        RandomOf(tree) = new Random(seed);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "random")]
    private static extern ref Random RandomOf(DynamicTree tree);
#pragma warning restore RS0030
}
