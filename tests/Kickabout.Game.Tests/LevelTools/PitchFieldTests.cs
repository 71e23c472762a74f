/*
 * Checks how the field part and its holes work together when only one of two variants is shown:
 * the lines that put the ball out, the lawn pieces, the ground under the ball and the walkable
 * area. The scene holds a hole at x -2.5 in variant A and one at x 2.5 in variant B, and a stored
 * preference fixes the choice on B. Each test therefore compares the same two places, expecting
 * solid lawn and ground at the left one and an opening at the right one. Every test has its own
 * scene, with one frame already stepped, and Dispose closes its host.
 */
using System.Numerics;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;
using Kickabout.Engine.Navigation;
using Kickabout.Engine.Physics;
using Kickabout.Engine.Rendering;
using Kickabout.Game.Scripts.Gameplay;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Game.Tests.LevelTools;

/// <summary>
/// The field part in real physics: a field 10 wide with its near line at z -4 on the one ground
/// box, a hole in each of two variants of which the second is shown, the ball template and a bare session.
/// </summary>
public sealed class PitchFieldTests : IDisposable
{
    /// <summary>
    /// The preference is written in the callback that PartScene runs before loading, because the
    /// choice has to be stored by the time the variants come up. "Variant:1" selects the child at
    /// index 1, which is B. Both holes are 3 x 4 around z 12, so the shown one spans x 1 to 4 and z
    /// 10 to 14.
    /// </summary>
    private readonly PartScene _scene = new("""
        { "name": "level", "children": [
          { "template": "Field", "overrides": [ { "component": "PitchField", "fields": { "width": 10, "nearLine": -4 } } ] },
          { "name": "Variant", "components": [ { "type": "PickOneRandomChild" } ], "children": [
            { "name": "A", "children": [ { "template": "Hole", "name": "Left", "position": [-2.5, 0, 12], "overrides": [ { "component": "Hole", "fields": { "size": [3, 4] } } ] } ] },
            { "name": "B", "children": [ { "template": "Hole", "name": "Right", "position": [2.5, 0, 12], "overrides": [ { "component": "Hole", "fields": { "size": [3, 4] } } ] } ] }
          ] }
        ] },
        { "template": "Ball", "position": [0, 0.35, 2] },
        { "name": "Goal", "position": [0, 0, 30], "components": [ { "type": "Goal" } ] }
        """, runtime => runtime.Prefs.SetString(PickOneRandomChild.RandomChildKey, "Variant:1"));

    private HeadlessHost Host => _scene.Host;

    private List<string> Errors => _scene.Errors;

    public void Dispose() => _scene.Dispose();

    private SceneObject Ball => Host.Find("Ball")!;

    public static TheoryData<float, float> WaysOut => new()
    {
        { -6f, 0f },  // over the left line (x -5)
        { 6f, 0f },   // over the right line
        { 0f, -6f },  // back over the near line (z -4)
    };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void BallRolledOverALine_IsOutJustBeyondIt(float vx, float vz)
    {
        Game.Tests.Ball.FreeRolling.Of(Ball).Velocity = new Vector3(vx, 0, vz);

        Assert.True(Host.StepUntil(() => GameManager.Instance!.State == SessionState.Result, 120), $"the ball rolled on to {Ball.Transform.Position}");

        Assert.Equal(FailReason.Out, GameManager.Instance!.LastFailReason);
        var p = Ball.Transform.Position;
        // The volume begins 0.2 beyond the line; the ball touches it with its edge.
        if (vx != 0) Assert.InRange(MathF.Abs(p.X), 4.8f, 5.6f);
        else Assert.InRange(p.Z, -4.6f, -3.8f);
    }

    [Fact]
    public void Lawn_LeavesTheShownHoleOpen_AndCoversTheHiddenOne()
    {
        var pieces = new List<MeshRenderer>();
        Host.Find("level/Field/Look")!.GetComponentsInChildren(pieces);

        Assert.False(Covered(new Vector3(2.5f, -0.1f, 12f)), "the lawn covers the shown hole");
        Assert.True(Covered(new Vector3(-2.5f, -0.1f, 12f)), "the lawn has a gap where the hidden variant's hole would be");
        // These points surround the shown hole: x 0 lies between the two holes, x 4.5 in the strip
        // between the hole's edge at 4 and the line at 5, and z 16 beyond its far edge at 14.
        Assert.True(Covered(new Vector3(0f, -0.1f, 12f)) && Covered(new Vector3(4.5f, -0.1f, 12f)) && Covered(new Vector3(2.5f, -0.1f, 16f)), "the lawn has a gap round the hole");
        Assert.Empty(Errors);

        bool Covered(Vector3 point)
        {
            foreach (var piece in pieces)
            {
                // Local space undoes the piece's position, rotation and scale, so each piece can
                // be tested as a unit cube reaching 0.5 from its centre. On a piece centred at x 0
                // and scaled 10 wide, x 2.5 becomes 0.25 and counts as covered.
                var local = piece.Transform.InverseTransformPoint(point);
                if (MathF.Abs(local.X) <= 0.5f && MathF.Abs(local.Y) <= 0.5f && MathF.Abs(local.Z) <= 0.5f) return true;
            }
            return false;
        }
    }

    [Fact]
    public void BallRolledAcrossTheHiddenHolesPlace_StaysOnTheOneGroundBox_AndDropsIntoTheShownHole()
    {
        var body = Game.Tests.Ball.FreeRolling.Of(Ball);
        Ball.Transform.Position = new Vector3(-2.5f, 0.35f, 2f);
        body.Velocity = new Vector3(0, 0, 7);
        float lowest = float.MaxValue;
        // The condition also records the lowest height each time it is evaluated, so a short dip
        // on the way counts as well as the final height. Stopping beyond z 16 takes in the hidden
        // hole's whole span, z 10 to 14.
        Host.StepUntil(() => { lowest = MathF.Min(lowest, Ball.Transform.Position.Y); return Ball.Transform.Position.Z > 16f; }, 180);
        // No seam to hop on, no hole to drop into.
        Assert.InRange(lowest, 0.25f, 0.4f);
        Assert.True(Ball.GetComponent<Player>()!.Enabled, "the ball was lost");

        // The second run reuses the ball and session of the first, so the ball must still be in
        // play here. At x 2.5 it heads for the middle of the shown hole.
        Ball.Transform.Position = new Vector3(2.5f, 0.35f, 6f);
        body.Velocity = new Vector3(0, 0, 6);
        Assert.True(Host.StepUntil(() => GameManager.Instance!.State == SessionState.Result, 180));

        Assert.Equal(FailReason.Hole, GameManager.Instance!.LastFailReason);
    }

    [Fact]
    public void WalkableGround_CoversTheFieldInsideItsLines_LessTheShownHole()
    {
        var navigation = NavigationWorld.For(Host.Runtime);

        Assert.True(navigation.FindNearestPoint(new Vector3(9f, 0f, 10f), out var beyondTheSide));
        Assert.True(navigation.FindNearestPoint(new Vector3(2.5f, 0f, 12f), out var inTheHole));
        Assert.True(navigation.FindNearestPoint(new Vector3(-2.5f, 0f, 12f), out var hiddenHole));

        // The walkable area ends 0.3 inside the side line: 5 - 0.3 = 4.7.
        Assert.Equal(4.7f, beyondTheSide.X, 2);
        // The distance ignores height and must exceed 1.5, the hole's half width, when measured
        // from its centre.
        Assert.True(Vector2.Distance(new Vector2(inTheHole.X, inTheHole.Z), new Vector2(2.5f, 12f)) > 1.5f, $"defenders may walk into the hole at {inTheHole}");
        // A point that is already walkable comes back unchanged, which shows that the hidden hole
        // carves nothing.
        Assert.Equal(new Vector3(-2.5f, 0f, 12f), hiddenHole);
    }
}
