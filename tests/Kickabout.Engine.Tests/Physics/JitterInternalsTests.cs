using System.Reflection;
using Jitter2;
using Kickabout.Engine.Physics;

namespace Kickabout.Engine.Tests.Physics;

/// <summary>
/// The members of Jitter2 that the physics world reaches past its public API (see
/// <see cref="JitterInternals"/>): a release that renames or retypes one fails here, naming it,
/// rather than in the first world the game makes or in a frame that allocates again.
/// </summary>
public class JitterInternalsTests
{
    [Fact]
    public void EveryAccessor_ReachesItsMember()
    {
        using var world = new World();
        var body = world.CreateRigidBody();
        var accessors = new (string Member, Action Touch)[]
        {
            ("RigidBody.InternalContacts", () => Assert.Empty(JitterInternals.ContactsOf(body))),
            ("RigidBody.InternalConnections", () => Assert.Empty(JitterInternals.ConnectionsOf(body))),
            ("World.islandPool", () => Assert.NotNull(JitterInternals.IslandPoolOf(world))),
            ("Island.InternalBodies", () => Assert.Contains(body, JitterInternals.BodiesOf(body.Island))),
            ("DynamicTree.random", () => JitterInternals.SeedTree(world.DynamicTree, 1)),
        };

        var missing = new List<string>();
        foreach (var (member, touch) in accessors)
        {
            try { touch(); }
            catch (MissingMemberException e) { missing.Add($"{member}: {e.Message}"); }
        }

        Assert.True(missing.Count == 0,
            $"Jitter2 {typeof(World).Assembly.GetCustomAttribute<AssemblyFileVersionAttribute>()?.Version} lacks what JitterInternals (written for {JitterInternals.WrittenFor}) reaches:{Environment.NewLine}{string.Join(Environment.NewLine, missing)}");
    }

    [Fact]
    public void Jitter2_IsTheReleaseTheAccessorsWereWrittenFor()
    {
        // The assembly version stays 2.0.0.0 across releases; the file version names the release.
        var version = typeof(World).Assembly.GetCustomAttribute<AssemblyFileVersionAttribute>()?.Version;

        Assert.True(version == JitterInternals.WrittenFor,
            $"Jitter2 is {version}, JitterInternals was written for {JitterInternals.WrittenFor}: check each of its fields in the new release, " +
            "run these tests and `bench/Kickabout.Bench frame` (alloc bytes max 0), then set WrittenFor.");
    }
}
