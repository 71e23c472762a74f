/*
 * Checks that the limbs of the two authored characters wear their clothing correctly. Place writes
 * a scene entry for a template, DefenderFixture loads it into a headless host, and the tests then
 * look up objects by path and step frames. One test covers which parts exist and that they carry
 * no physics, one compares pieces with their limbs before and after a ragdoll fall, and one covers
 * a limb path that leads nowhere. The fixture's Errors list must be empty, except in the last
 * test, which expects a message there.
 */
using System.Numerics;
using Kickabout.Engine.Physics;
using Kickabout.Engine.Rendering;
using Kickabout.Game.Scripts.Gameplay.Npcs;
using Kickabout.Game.Scripts.Utils;

namespace Kickabout.Game.Tests.Npcs;

/// <summary>The authored characters' outfits: the seven parts the debug window switches, worn on the limbs.</summary>
public sealed class OutfitTests
{
    /// <summary>
    /// Object names looked up directly under Stickman_Football, so a renamed part fails with its
    /// name in the message.
    /// </summary>
    private static readonly string[] Parts =
    [
        "Football_boots", "Football_cap", "Football_gloves", "Football_knee_socks", "Football_shorts", "Football_T_shirt", "Stickman_07",
    ];

    public static TheoryData<string> Characters => new() { "Defender", "GoalKeeper" };

    [Theory]
    [MemberData(nameof(Characters))]
    public void Outfit_HasTheSevenParts_EachDrawnAndPurelyVisual(string template)
    {
        using var f = new DefenderFixture(Place(template));
        var outfit = f.Host.Find($"{template}/Stickman_Football")!.Transform;

        foreach (var part in Parts)
        {
            var obj = outfit.Find(part)?.SceneObject;
            Assert.True(obj is not null, $"{template} has no outfit part {part}");
            var renderers = new List<MeshRenderer>();
            obj.GetComponentsInChildren(renderers);
            Assert.NotEmpty(renderers);
        }
        var colliders = new List<Collider>();
        var bodies = new List<Rigidbody>();
        // Inactive objects are included, so a collider or body hidden on a switched-off part would
        // still fail the test.
        outfit.SceneObject.GetComponentsInChildren(colliders, includeInactive: true);
        outfit.SceneObject.GetComponentsInChildren(bodies, includeInactive: true);
        Assert.Empty(colliders);
        Assert.Empty(bodies);
        Assert.Empty(f.Errors);
    }

    [Theory]
    [MemberData(nameof(Characters))]
    public void EveryPiece_StaysOnItsLimb_WhileAnimated_AndAfterTheRagdollFalls(string template)
    {
        using var f = new DefenderFixture(Place(template));
        var character = f.Host.Find(template)!;
        var pieces = new List<FollowLimb>();
        character.GetComponentsInChildren(pieces);
        // Assert.All passes on an empty list, so this minimum keeps the limb checks below from
        // succeeding without checking anything.
        Assert.True(pieces.Count >= 14, $"only {pieces.Count} pieces");
        Assert.All(pieces, p => Assert.NotNull(p.Limb));

        f.Host.Step(30);
        AssertOnLimbs(pieces, "while animated");

        var head = character.Transform.Find("Hips/Spine/Head")!;
        var before = head.Position;
        var ragdoll = character.GetComponent<Ragdoll>()!;
        // The animator goes off before the ragdoll comes on, so that animated poses do not compete
        // with physics for the limbs.
        character.GetComponent<Engine.Animation.Animator>()!.Enabled = false;
        ragdoll.EnableRagdoll();
        ragdoll.AddForce(new Vector3(4f, 1f, 0f), 1f, ForceKind.VelocityChange);
        f.Host.Step(40);

        // Without real movement the second limb check would only repeat the animated case, so the
        // head must have travelled more than 0.5 units.
        Assert.True(Vector3.Distance(before, head.Position) > 0.5f, $"the ragdoll did not fall (head from {before} to {head.Position})");
        AssertOnLimbs(pieces, "after the fall");
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Piece_WithAPathNoAncestorHas_SaysSoAndStays()
    {
        using var f = new DefenderFixture("""
            { "name": "Mannequin", "children": [ { "name": "Arm" }, { "name": "Sleeve", "position": [1, 2, 3], "components": [ { "type": "FollowLimb", "fields": { "limb": "Leg" } } ] } ] }
            """);

        f.Host.Step(2);

        Assert.Equal(new Vector3(1, 2, 3), f.Host.Find("Mannequin/Sleeve")!.Transform.Position);
        Assert.Contains(f.Errors, e => e.Contains("'Leg'", StringComparison.Ordinal));
    }

    private static string Place(string template) =>
        $$"""{ "template": "{{template}}", "name": "{{template}}", "position": [2, 0, 20], "rotation": [0, 180, 0] }""";

    private static void AssertOnLimbs(List<FollowLimb> pieces, string when)
    {
        foreach (var piece in pieces)
        {
            var limb = piece.Limb!;
            Assert.True(Vector3.Distance(limb.Position, piece.Transform.Position) < 1e-4f, $"{piece.SceneObject.Name} is off its limb {when}");
            // A quaternion and its negative are the same rotation, hence the absolute value. A dot
            // product of 0.9999 corresponds to a turn of about 1.6 degrees.
            Assert.True(MathF.Abs(Quaternion.Dot(limb.Rotation, piece.Transform.Rotation)) > 0.9999f, $"{piece.SceneObject.Name} is turned off its limb {when}");
        }
    }
}
