using System.Numerics;
using Kickabout.Game.Scripts.Gameplay;
using Kickabout.Game.Scripts.Global;
using Kickabout.Game.Tests.Sdk;

namespace Kickabout.Game.Tests.Ball;

/// <summary>
/// Why a ball was lost, on a small pitch with real physics: an out-of-field volume on each side,
/// a hole, and the authored defender, goalkeeper and a lane of cars where a case places them.
/// The ball is rolled, as a kick or a knock would send it; nothing steers it.
/// </summary>
[Collection(NativeSdkCollection.Name)]
public class FailReasonTests
{
    private const string Sides = """
        { "name": "OutField", "layer": "BallTriggers", "position": [-6, 1, 0], "components": [ { "type": "BoxCollider", "fields": { "size": [2, 4, 40], "isTrigger": true } } ] },
        { "name": "OutField (1)", "layer": "BallTriggers", "position": [12, 1, 0], "components": [ { "type": "BoxCollider", "fields": { "size": [2, 4, 40], "isTrigger": true } } ] },
        { "name": "Hole", "layer": "HoleTrigger", "position": [0, -1.2, -6], "components": [ { "type": "BoxCollider", "fields": { "size": [3, 2.6, 3], "isTrigger": true } } ] },
        { "name": "Walkable", "position": [0, 0, 0], "components": [ { "type": "NavSurface", "fields": { "size": [30, 30] } } ] }
        """;

    private const string StandingDefender = """{ "template": "Defender", "name": "Defender", "position": [3, 0, 0], "rotation": [0, -90, 0] }""";

    private const string Keeper = """{ "template": "GoalKeeper", "name": "Keeper", "position": [3, 0, 0], "rotation": [0, -90, 0] }""";

    // A lane whose first car comes at once from beyond the left side, driving along +x through the ball's place.
    private const string Lane = """
        { "name": "Lane", "position": [-9, 0, 0], "rotation": [0, 90, 0], "components": [ { "type": "CarSpawner", "fields": {
            "speed": 8, "interval": 30, "maxDistance": 40, "random": false, "carTemplates": ["Car_Hatch"] } } ] }
        """;

    public static TheoryData<string, string, FailReason> Cases => new()
    {
        // case, extra objects, the reason given
        { "rolled off the side", "", FailReason.Out },
        { "rolled into the hole", "", FailReason.Hole },
        { "bounced off a defender and out", StandingDefender, FailReason.Tackled },
        { "bounced off the keeper and out", Keeper, FailReason.Saved },
        { "hit by a car and out", Lane, FailReason.Car },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void LostBall_IsPutDownToWhatSentItOut(string name, string extra, FailReason expected)
    {
        using var f = new BallFixture(Sides + (extra.Length > 0 ? "," + extra : ""));
        f.Host.Step(2);
        switch (name)
        {
            case "rolled off the side": f.Body.Velocity = new Vector3(-6, 0, 0); break;
            case "rolled into the hole": f.Body.Velocity = new Vector3(0, 0, -5); break;
            case "hit by a car and out": break; // it sits on the road
            default:
                // Into the character, and once it has bounced off and come down, away out of the field.
                RollAt(f, f.Host.Find(expected == FailReason.Saved ? "Keeper/Hips" : "Defender/Hips")!.Transform);
                Assert.True(f.Host.StepUntil(() => !f.Ball.IsGrounded, 30), $"{name}: the ball never bounced off");
                Assert.True(f.Host.StepUntil(() => f.Ball.IsGrounded, 120), $"{name}: the ball never came down");
                f.Body.Velocity = new Vector3(-7, 0, 0);
                break;
        }

        Assert.True(f.Host.StepUntil(() => !f.Ball.Enabled, 60 * 6), $"{name}: the ball was never lost");

        Assert.Equal(expected, f.Session.LastFailReason);
        Assert.Equal((0, 1), f.Reports());
    }

    [Fact]
    public void TouchLongAgo_CountsNoMore_ThenTheBallIsPlainlyOut()
    {
        using var f = new BallFixture(Sides + "," + StandingDefender);
        f.Host.Step(2);
        RollAt(f, f.Host.Find("Defender/Hips")!.Transform);
        Assert.True(f.Host.StepUntil(() => !f.Ball.IsGrounded, 30), "the ball never bounced off the defender");
        // Held where it came down for longer than the touch is remembered.
        Assert.True(f.Host.StepUntil(() => f.Ball.IsGrounded, 120));
        for (int i = 0; i < 60 * (Player.TouchMemory + 0.5f); i++)
        {
            f.Body.Velocity = Vector3.Zero;
            f.Host.Step(1);
        }
        Assert.True(f.Ball.Enabled);

        f.Body.Velocity = new Vector3(-7, 0, 0);
        Assert.True(f.Host.StepUntil(() => !f.Ball.Enabled, 120));

        Assert.Equal(FailReason.Out, f.Session.LastFailReason);
    }

    [Fact]
    public void Failure_IsLoggedWithItsReason_AndRaisedToListeners()
    {
        using var f = new BallFixture(Sides);
        var heard = new List<FailReason>();
        f.Session.Failed += heard.Add;
        var lines = new List<string>();
        f.Runtime.Log.LineWritten += (_, line) => lines.Add(line);
        f.Host.Step(2);

        f.Body.Velocity = new Vector3(0, 0, -5);
        Assert.True(f.Host.StepUntil(() => !f.Ball.Enabled, 240));

        Assert.Equal([FailReason.Hole], heard);
        Assert.Contains(lines, l => l.Contains("lost: hole"));
    }

    /// <summary>Rolls the ball along the ground at a body part of a character, aiming anew each frame until it is close.</summary>
    private static void RollAt(BallFixture f, Engine.Core.Transform target)
    {
        for (int i = 0; i < 120; i++)
        {
            var to = target.Position - f.Ball.Transform.Position;
            to.Y = 0;
            if (to.Length() < 0.6f) return;
            f.Body.Velocity = Vector3.Normalize(to) * 6f;
            f.Host.Step(1);
        }
    }
}
