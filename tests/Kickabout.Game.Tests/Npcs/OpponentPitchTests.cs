using System.Numerics;
using Kickabout.Engine.Physics;
using Kickabout.Game.Scripts.Gameplay;
using Kickabout.Game.Scripts.Gameplay.Npcs;
using Kickabout.Game.Scripts.Global;
using Kickabout.Game.Tests.Sdk;
using Kickabout.Game.Tests.Session;

namespace Kickabout.Game.Tests.Npcs;

/// <summary>
/// The opponents against the ball on the authored pitches, in the real game with real physics:
/// a tackle that reaches the ball knocks it away, the keeper stands in the way of a ball rolled at
/// it and lets a ground shot into the far corner past, and a car pushes the ball off the pitch.
/// </summary>
[Collection(NativeSdkCollection.Name)]
public class OpponentPitchTests
{
    /// <summary>The real game on the headless host, started on one sub-level of the first loop and past the Play tap.</summary>
    private static SessionHarness PlayOn(int level, int subLevel)
    {
        var game = new SessionHarness(prepareDataFolder: dir => File.WriteAllText(Path.Combine(dir, "prefs.json"),
            $$"""{ "LM.Level": {{level}}, "LM.SubLevel": {{subLevel}}, "LM.TotalSubLevel": 1 }"""));
        game.BootToMain();
        // Play half a second after the main screen comes in, as a player who looks first: where
        // the pitch's figures stand in their idle animations when they wake decides how a tackle lands.
        game.Host.Step(30);
        game.Play();
        return game;
    }

    private static Player Ball(SessionHarness game) => game.Runtime.FindFirst<Player>()!;

    /// <summary>The ball, its body, the keeper and where the goal stands, on a pitch with a keeper.</summary>
    private static (Player Ball, Rigidbody Body, GoalKeeper Keeper, Vector3 Goal) KeeperPitch(SessionHarness game)
    {
        var ball = Ball(game);
        return (ball, ball.GetComponent<Rigidbody>()!, game.Runtime.FindFirst<GoalKeeper>()!, game.Runtime.FindFirst<Goal>()!.Transform.Position);
    }

    /// <summary>
    /// Puts the ball down at a point, a little into the turf, and waits until it rests there as a
    /// ball that has rolled there would (one put down just touching the ground loses that touch
    /// for a moment when it next moves, and for that moment it is in the air).
    /// </summary>
    private static void PlaceOnTheGround(SessionHarness game, Player ball, Vector3 at)
    {
        var body = ball.GetComponent<Rigidbody>()!;
        ball.Transform.Position = at - new Vector3(0, 0.02f, 0);
        body.Velocity = Vector3.Zero;
        game.Host.Step(10);
        Assert.True(ball.IsGrounded && body.Velocity.Length() < 0.05f, "the ball never came to rest");
    }

    [Fact]
    public void Tackle_ThatReachesTheBall_KnocksItOffItsLine_IntoTheAir()
    {
        // The first defender stands on the straight way to the goal; the ball runs at it, stick held up.
        using var game = PlayOn(0, 2);
        var ball = Ball(game);
        var defender = game.Runtime.FindFirst<Defender>()!;
        var screen = game.Runtime.Input.ScreenSize;
        var press = new Vector2(screen.X / 2, screen.Y * 0.25f);
        float highest = 0f, widest = 0f;
        int sinceTackle = -1;
        for (int frame = 0; frame < 600 && sinceTackle < 120 && game.Session.State == SessionState.Playing; frame++)
        {
            game.Host.PointerMove(press + new Vector2(0, 20f * Math.Min(frame, 6)));
            game.Host.Step();
            if (defender.tackle && sinceTackle < 0) sinceTackle = 0;
            if (sinceTackle < 0) continue;
            sinceTackle++;
            var p = ball.Transform.Position;
            highest = MathF.Max(highest, p.Y);
            widest = MathF.Max(widest, MathF.Abs(p.X));
            if (sinceTackle == 60) Assert.Equal(FailReason.Tackled, ball.WhyLost()); // the defender's touch is remembered
        }
        game.Host.PointerUp(press);

        Assert.True(sinceTackle > 0, "the defender never tackled");
        Assert.True(defender.HasFallen, "the defender never fell");
        // A ball that only ran on would stay on the ground on its line (x = 0, height 0.3).
        Assert.True(highest > 0.6f, $"the ball was lifted to {highest} only");
        Assert.True(widest > 0.4f, $"the ball left its line by {widest} only");
    }

    [Fact]
    public void Keeper_StandsInTheWayOfABallRolledAtIt()
    {
        using var game = PlayOn(6, 0); // 7.1: the first keeper
        var (ball, body, keeper, goal) = KeeperPitch(game);
        var hips = keeper.Transform.Find("Hips")!;
        PlaceOnTheGround(game, ball, new Vector3(0, 0.3f, goal.Z - 6f));

        // Rolled along the ground at the shuffling keeper, aimed anew each frame until it is there.
        for (int i = 0; i < 120; i++)
        {
            var to = hips.Position - ball.Transform.Position;
            to.Y = 0;
            if (to.Length() < 0.6f) break;
            body.Velocity = Vector3.Normalize(to) * 6f;
            game.Host.Step();
        }
        Assert.False(keeper.isJumped, "the keeper dives only at a ball in the air, not at one rolled at it");
        bool cameBack = false;
        for (int i = 0; i < 90 && game.Session.State == SessionState.Playing; i++)
        {
            game.Host.Step();
            cameBack |= body.Velocity.Z < -0.5f;
        }

        Assert.Equal(SessionState.Playing, game.Session.State); // no goal
        Assert.True(cameBack, "the ball rolled on past the keeper");
    }

    [Fact]
    public void GroundShot_IntoTheCornerTheKeeperIsLeaving_GoesPastIt()
    {
        using var game = PlayOn(6, 0); // 7.1: the first keeper
        var (ball, body, keeper, goal) = KeeperPitch(game);
        // Wait until the keeper walks away from one corner, then shoot into it.
        Assert.True(game.Host.StepUntil(() => MathF.Abs(keeper.Transform.Position.X) > 2.5f, 240));
        float corner = MathF.Sign(keeper.Transform.Position.X) * 2f;
        Assert.True(game.Host.StepUntil(() => MathF.Abs(keeper.Transform.Position.X) < 2f, 240));

        PlaceOnTheGround(game, ball, new Vector3(0, 0.3f, goal.Z - 6f));
        body.Velocity = Vector3.Normalize(new Vector3(corner, 0.3f, goal.Z + 1f) - ball.Transform.Position) * 13f; // a quick flick's speed
        Assert.True(game.Host.StepUntil(() => game.Session.State == SessionState.Result, 120));

        Assert.True(game.Shown("Session/Canvas/Result/Success"), "the shot did not go in");
        Assert.False(keeper.isJumped);
    }

    [Fact]
    public void Car_ThatHitsTheBall_PushesItOffThePitch()
    {
        using var game = PlayOn(7, 0); // 8.1: the first road
        var ball = Ball(game);
        var body = ball.GetComponent<Rigidbody>()!;
        var lane = game.Runtime.FindFirst<CarSpawner>()!.Transform;
        var cars = new List<Car>();
        // The ball waits on the road, in the middle of the pitch, for the next car to come.
        Assert.True(game.Host.StepUntil(() =>
        {
            cars.Clear();
            game.Runtime.FindAll(cars);
            return cars.Exists(c => lane.InverseTransformPoint(c.Transform.Position).Z is > 1f and < 4f);
        }, 600), "no car came onto the pitch");
        ball.Transform.Position = new Vector3(0, 0.3f, lane.Position.Z);
        body.Velocity = Vector3.Zero;

        Assert.True(game.Host.StepUntil(() => game.Session.State == SessionState.Result, 60 * 6), "the ball was never lost");

        Assert.True(game.Shown("Session/Canvas/Result/Fail"));
        Assert.Equal(FailReason.Car, game.Session.LastFailReason);
    }
}
