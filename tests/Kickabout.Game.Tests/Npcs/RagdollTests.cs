/*
 * Tests how a Ragdoll gathers limb bodies, holds them kinematic, and then releases, pushes and
 * relayers them. Character builds a small in-memory scene and returns a loaded host, whose
 * disposal is up to the caller; other tests write their own scene or use the authored Defender.
 * The order of ragdollRigidbodys matters throughout, because AddForce picks the foot bodies by
 * list position. Collection has already happened when LoadScene returns, so many tests assert
 * without stepping a frame.
 */
using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;
using Kickabout.Engine.Physics;
using Kickabout.Game.Scripts.Gameplay.Npcs;

namespace Kickabout.Game.Tests.Npcs;

public class RagdollTests
{
    /// <summary>
    /// The mass is written with the invariant culture, because a decimal comma would break the
    /// JSON.
    /// </summary>
    private static string Body(float mass = 1f) => $$"""{ "type": "Rigidbody", "fields": { "mass": {{mass.ToString(System.Globalization.CultureInfo.InvariantCulture)}} } }""";

    private const string Sphere = """{ "type": "SphereCollider", "fields": { "radius": 0.1 } }""";

    /// <summary>
    /// A character of bare bodies high above the ground: a root body, limbs A (with A1 below it), an
    /// inactive B, and C without a body holding C1. Nothing touches anything.
    /// </summary>
    private static HeadlessHost Character(string? limbs = null)
    {
        // Child positions are local and Root stands at height 20, so A is at (-1, 20, 0), A1 at
        // (-1, 19, 0) and C1 at (0, 22, 0). The differing masses do not affect the collection
        // order.
        limbs ??= $$"""
            { "name": "A", "position": [-1, 0, 0], "layer": "Ragdolls", "components": [ {{Body(2)}}, {{Sphere}} ], "children": [
              { "name": "A1", "position": [0, -1, 0], "layer": "Ragdolls", "components": [ {{Body(3)}}, {{Sphere}} ] } ] },
            { "name": "B", "active": false, "position": [1, 0, 0], "layer": "Ragdolls", "components": [ {{Body()}}, {{Sphere}} ] },
            { "name": "C", "position": [0, 1, 0], "layer": "Ragdolls", "children": [
              { "name": "C1", "position": [0, 1, 0], "layer": "Ragdolls", "components": [ {{Body(4)}}, {{Sphere}} ] } ] }
            """;
        // Root's own body ignores gravity, so it stays at height 20 while released limbs fall away
        // from it.
        var content = new MemoryContentSource(FolderContentSource.FindDefault()).AddScene("Character", $$"""
            { "objects": [ { "name": "Root", "position": [0, 20, 0],
              "components": [ { "type": "Rigidbody", "fields": { "useGravity": false } }, { "type": "Ragdoll" } ],
              "children": [ {{limbs}} ] } ] }
            """);
        var host = new HeadlessHost(new GameRuntimeOptions { Content = content, Types = GameSetup.RegisterTypes(new ContentTypes()), Seed = 1, LogToStandardError = false });
        host.LoadScene("Character");
        return host;
    }

    /// <summary>
    /// Keeps the list order and any duplicates, so a comparison checks the order of collection as
    /// well as its content.
    /// </summary>
    private static string[] Names(Ragdoll ragdoll) => ragdoll.ragdollRigidbodys.Select(b => b.SceneObject.Name).ToArray();

    [Fact]
    public void Limbs_AreCollectedDepthFirstAndKinematic_SkippingTheRootAndInactiveObjects()
    {
        using var host = Character();
        var ragdoll = host.Find("Root")!.GetComponent<Ragdoll>()!;

        // A1 comes straight after its parent A, before C1. C has no body, yet the search still
        // goes through it to reach C1.
        Assert.Equal(["A", "A1", "C1"], Names(ragdoll));
        Assert.All(ragdoll.ragdollRigidbodys, b => Assert.True(b.IsKinematic));
        Assert.False(host.Find("Root")!.GetComponent<Rigidbody>()!.IsKinematic);

        // B is missing from the list, so the three calls below must leave its kinematic flag,
        // velocity and layer alone.
        var inactive = host.Find("Root/B")!.GetComponent<Rigidbody>()!;
        ragdoll.EnableRagdoll();
        ragdoll.AddForce(Vector3.UnitX, 2f, ForceKind.VelocityChange);
        ragdoll.SetLayer(host.Runtime.Content.Layers.NameToLayer("Obstacles"));
        Assert.False(inactive.IsKinematic);
        Assert.Equal(Vector3.Zero, inactive.Velocity);
        Assert.Equal("Ragdolls", host.Runtime.Content.Layers.LayerToName(inactive.SceneObject.Layer));

        // A second collection appends every body again.
        ragdoll.InitRagdoll();
        Assert.Equal(["A", "A1", "C1", "A", "A1", "C1"], Names(ragdoll));
    }

    [Fact]
    public void AuthoredDefender_ListsHipsThenBothLegsThenTheUpperBody()
    {
        var content = new MemoryContentSource(FolderContentSource.FindDefault())
            .AddScene("One", """{ "objects": [ { "template": "Defender", "position": [0, 0, 0] } ] }""");
        using var host = new HeadlessHost(new GameRuntimeOptions { Content = content, Types = GameSetup.RegisterTypes(new ContentTypes()), Seed = 1, LogToStandardError = false });
        host.LoadScene("One");
        var ragdoll = host.Find("Defender")!.GetComponent<Ragdoll>()!;

        // Positions 1 to 4 are LegL, ShinL, LegR and ShinR, the ones AddForce scales with the foot
        // ratio. Reordering the Defender's children would move that ratio to other limbs.
        Assert.Equal(["Hips", "LegL", "ShinL", "LegR", "ShinR", "Spine", "Head", "ArmL", "ForearmL", "ArmR", "ForearmR"], Names(ragdoll));
        Assert.All(ragdoll.ragdollRigidbodys, b => Assert.Equal("Ragdolls", host.Runtime.Content.Layers.LayerToName(b.SceneObject.Layer)));
    }

    [Fact]
    public void KinematicLimbs_FollowTheirObjects_AndFallOnceEnabled()
    {
        using var host = Character();
        var ragdoll = host.Find("Root")!.GetComponent<Ragdoll>()!;
        var a1 = host.Find("Root/A/A1")!;
        host.Step(30);
        // Root at 20 plus A at 0 plus A1 at -1 gives 19. Half a second of frames has not lowered
        // it, so the kinematic limb is held against gravity.
        Assert.Equal(19f, a1.Transform.Position.Y, 3);

        // Only the parent A is moved. A1 has a local x of 0, so its world x becomes -2, and its
        // physics body must arrive there too.
        host.Find("Root/A")!.Transform.LocalPosition = new Vector3(-2, 0, 0);
        host.Step(3);
        Assert.Equal(-2f, a1.GetComponent<Rigidbody>()!.Position.X, 3);

        ragdoll.EnableRagdoll();
        Assert.True(ragdoll.IsRagdollEnabled);
        Assert.All(ragdoll.ragdollRigidbodys, b => Assert.False(b.IsKinematic));
        host.Step(30);
        Assert.True(a1.Transform.Position.Y < 18.5f, "an enabled limb falls under gravity");
        // Root is not a limb and has gravity off, so enabling the ragdoll must not pull it down.
        Assert.Equal(20f, host.Find("Root")!.Transform.Position.Y, 3);
    }

    [Fact]
    public void EnabledLimbs_StartFromRest_EvenAfterFollowingAMovingCharacter()
    {
        using var host = Character();
        var root = host.Find("Root")!;
        var ragdoll = root.GetComponent<Ragdoll>()!;
        root.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 6);
        host.Step(20);
        // Twenty frames at 6 units per second cover about 2 units, which shows that the limbs were
        // really carried along before they are released.
        Assert.True(root.Transform.Position.Z > 1.5f);

        ragdoll.EnableRagdoll();

        // Read before another frame runs, so gravity has had no chance to add speed. Whatever
        // motion came from following Root must not carry over into the fall.
        Assert.All(ragdoll.ragdollRigidbodys, b => Assert.Equal(Vector3.Zero, b.Velocity));
    }

    public static TheoryData<ForceKind, float, float[]> ForceCases => new()
    {
        // Bodies at positions 0..5 of the list; mass 2 each. Velocity change ignores the mass.
        { ForceKind.VelocityChange, 2f, [1f, 2f, 2f, 2f, 2f, 1f] },
        // An impulse of 1 on a mass of 2 gives 0.5; the feet get 80 % of it.
        { ForceKind.Impulse, 0.8f, [0.5f, 0.4f, 0.4f, 0.4f, 0.4f, 0.5f] },
    };

    [Theory]
    [MemberData(nameof(ForceCases))]
    public void AddForce_ScalesOnlyTheFootBodies_AtListPositionsOneToFour(ForceKind mode, float footRatio, float[] expected)
    {
        // Six limbs put one body on either side of the foot range: positions 0 and 5 take the
        // plain force, 1 to 4 the scaled one. They stand one unit apart with a radius of 0.1, so
        // they do not touch.
        var limbs = string.Join(",", Enumerable.Range(0, 6).Select(i =>
            $$"""{ "name": "L{{i}}", "position": [{{i}}, 0, 0], "components": [ {{Body(2)}}, {{Sphere}} ] }"""));
        using var host = Character(limbs);
        var ragdoll = host.Find("Root")!.GetComponent<Ragdoll>()!;
        // The limbs are kinematic after loading, so they are released before the push, the same
        // order the other force tests use.
        ragdoll.EnableRagdoll();

        ragdoll.AddForce(new Vector3(0, 0, 1), footRatio, mode);

        // The push is taken in the next physics step.
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], ragdoll.ragdollRigidbodys[i].PendingVelocityChange.Z, 4);
    }

    [Fact]
    public void AddForce_WithFewerThanFiveLimbs_ScalesTheExistingFootPositionsOnly()
    {
        var limbs = string.Join(",", Enumerable.Range(0, 3).Select(i =>
            $$"""{ "name": "L{{i}}", "position": [{{i}}, 0, 0], "components": [ {{Body()}}, {{Sphere}} ] }"""));
        using var host = Character(limbs);
        var ragdoll = host.Find("Root")!.GetComponent<Ragdoll>()!;
        ragdoll.EnableRagdoll();

        ragdoll.AddForce(Vector3.UnitY, 3f, ForceKind.VelocityChange);

        // Position 0 takes the plain push of 1, and positions 1 and 2 take 1 times 3. Foot
        // positions 3 and 4 do not exist here, and AddForce must cope with that without throwing.
        Assert.Equal([1f, 3f, 3f], ragdoll.ragdollRigidbodys.Select(b => b.PendingVelocityChange.Y).ToArray());
    }

    [Fact]
    public void SetLayer_MovesOnlyTheLimbBodyObjects()
    {
        using var host = Character();
        var layers = host.Runtime.Content.Layers;
        var ragdoll = host.Find("Root")!.GetComponent<Ragdoll>()!;

        ragdoll.SetLayer(layers.NameToLayer("Obstacles"));

        string LayerOf(string path) => layers.LayerToName(host.Find(path)!.Layer);
        Assert.Equal("Obstacles", LayerOf("Root/A"));
        Assert.Equal("Obstacles", LayerOf("Root/A/A1"));
        Assert.Equal("Obstacles", LayerOf("Root/C/C1"));
        // C has no body, so it keeps its layer even though C1 below it has moved. The change
        // applies object by object and does not spread through the hierarchy.
        Assert.Equal("Ragdolls", LayerOf("Root/C"));
        // Root does have a body, but it is not part of the limb list.
        Assert.Equal("Default", LayerOf("Root"));
    }

    [Fact]
    public void Defender_BringsItsOwnRagdoll_WhenTheCharacterHasNone()
    {
        // The scene gives Root a Defender but no Ragdoll, so the component found below can only
        // have been added while loading.
        var content = new MemoryContentSource(FolderContentSource.FindDefault()).AddScene("Bare", $$"""
            { "objects": [ { "name": "Root", "position": [0, 20, 0],
              "components": [ { "type": "Rigidbody", "fields": { "useGravity": false } }, { "type": "NavAgent" }, { "type": "Defender" } ],
              "children": [ { "name": "Limb", "components": [ {{Body()}}, {{Sphere}} ] } ] } ] }
            """);
        using var host = new HeadlessHost(new GameRuntimeOptions { Content = content, Types = GameSetup.RegisterTypes(new ContentTypes()), Seed = 1, LogToStandardError = false });
        host.LoadScene("Bare");

        var ragdoll = host.Find("Root")!.GetComponent<Ragdoll>();
        Assert.NotNull(ragdoll);
        // The Defender must hold the very component that sits on the object, as a second instance
        // would keep a separate limb list.
        Assert.Same(ragdoll, host.Find("Root")!.GetComponent<Defender>()!.ragdoll);
        Assert.Equal(["Limb"], Names(ragdoll));
        // The added ragdoll has already gathered and frozen its limb, although no frame has run.
        Assert.True(ragdoll.ragdollRigidbodys[0].IsKinematic);
    }

    [Fact]
    public void EmptyRagdoll_IgnoresEveryOperation()
    {
        // Plain has no body and Root's own is skipped, which leaves the limb list empty.
        using var host = Character(limbs: """{ "name": "Plain", "layer": "Ragdolls" }""");
        var ragdoll = host.Find("Root")!.GetComponent<Ragdoll>()!;
        Assert.Empty(ragdoll.ragdollRigidbodys);

        ragdoll.EnableRagdoll();
        ragdoll.AddForce(Vector3.One, 2f, ForceKind.Impulse);
        ragdoll.SetLayer(host.Runtime.Content.Layers.NameToLayer("Obstacles"));
        host.Step(5);

        // Plain keeps its layer because only listed bodies are relayered; an empty list does not
        // fall back to the children.
        Assert.Equal("Ragdolls", host.Runtime.Content.Layers.LayerToName(host.Find("Root/Plain")!.Layer));
        Assert.False(host.Find("Root")!.GetComponent<Rigidbody>()!.IsKinematic);
    }

    [Fact]
    public void AuthoredList_IsKeptAsItStands()
    {
        // The scene data fills the list with Second alone. First also has a body, so an automatic
        // collection would have added it.
        var content = new MemoryContentSource(FolderContentSource.FindDefault()).AddScene("Authored", $$"""
            { "objects": [ { "name": "Root", "position": [0, 20, 0],
              "components": [ { "type": "Ragdoll", "fields": { "ragdollRigidbodys": [ { "ref": "Root/Second", "component": "Rigidbody" } ] } } ],
              "children": [
                { "name": "First", "components": [ {{Body()}}, {{Sphere}} ] },
                { "name": "Second", "position": [2, 0, 0], "components": [ {{Body()}}, {{Sphere}} ] } ] } ] }
            """);
        using var host = new HeadlessHost(new GameRuntimeOptions { Content = content, Types = GameSetup.RegisterTypes(new ContentTypes()), Seed = 1, LogToStandardError = false });
        host.LoadScene("Authored");
        var ragdoll = host.Find("Root")!.GetComponent<Ragdoll>()!;

        Assert.Equal(["Second"], Names(ragdoll));
        // First is still non-kinematic, which shows that bodies left out of an authored list are
        // not frozen either.
        Assert.False(host.Find("Root/First")!.GetComponent<Rigidbody>()!.IsKinematic);
    }
}
