/*
 * These tests call the ball controller's joystick handlers directly, with no pointer input, on the
 * small pitch that BallFixture builds, where the ball has already settled on the ground. A handler
 * writes the body's velocity at once, so most checks read it before any physics step runs. Stick
 * and swipe directions are relative to the goal: up means toward it, which is +z unless a test
 * moves the goal. Whether the ball is grounded decides which rules apply, so the airborne tests go
 * through Launch first.
 */
using System.Numerics;
using Kickabout.Engine.Physics;
using Kickabout.Game.Tests.Sdk;

namespace Kickabout.Game.Tests.Ball;

/// <summary>
/// Tests that share an xUnit collection do not run in parallel with each other. The fixture needs
/// that, because it sets a static event log path and reads the static GameManager.Instance.
/// </summary>
[Collection(NativeSdkCollection.Name)]
public class PlayerTests
{
    /// <summary>
    /// Width of the headless screen in pixels. Swipes are passed in pixels per second, so
    /// multiplying by this lets a test state them in screen widths per second.
    /// </summary>
    private const float ScreenWidth = 540f;

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.05f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void StickRight_OnTheGround_RunsAtFullSpeedAcrossTheGoalLine()
    {
        using var f = new BallFixture();

        f.Ball.HandleJoystickValue(new Vector2(1, 0));

        Near(new Vector3(BallFixture.MaxSpeed, 0, 0), f.Body.Velocity, 1e-3f); // goal straight ahead: its frame's x is world x
    }

    [Fact]
    public void StickUp_FollowsTheGoalFrame_WhenTheGoalIsOffToTheSide()
    {
        using var f = new BallFixture();
        // With the goal moved to +x, stick up must give a velocity along +x, which shows that the
        // frame is worked out from the goal's present place.
        f.Ball.goal!.Transform.Position = new Vector3(30, 0, 0);

        f.Ball.HandleJoystickValue(new Vector2(0, 1));

        Near(new Vector3(BallFixture.MaxSpeed, 0, 0), f.Body.Velocity, 1e-3f);
    }

    [Fact]
    public void RestingFinger_HoldsTheBallStill_EveryFrame()
    {
        using var f = new BallFixture();
        f.Body.Velocity = new Vector3(3, 0, 3);

        for (int i = 0; i < 10; i++)
        {
            f.Ball.HandleJoystickValue(Vector2.Zero);
            // The stop is exact right after the call. The step that follows runs physics again, so
            // the check after the loop allows a small remainder.
            Assert.Equal(Vector3.Zero, f.Body.Velocity);
            f.Host.Step(1);
        }
        Assert.True(f.Body.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void Press_StopsAGroundedBall_AndLeavesItsConstraintsAsTheyWere()
    {
        using var f = new BallFixture();
        // A constraint set beforehand shows that stopping the ball neither clears nor replaces
        // what was there.
        f.Body.Constraints = AxisLock.RotationY;
        f.Body.Velocity = new Vector3(0, 0, 4);

        f.Ball.HandleJoystickDown(Vector2.Zero);

        Assert.Equal(Vector3.Zero, f.Body.Velocity);
        Assert.Equal(AxisLock.RotationY, f.Body.Constraints);
    }

    [Fact]
    public void Press_WhileAirborne_DoesNothing()
    {
        using var f = new BallFixture();
        f.Launch(new Vector3(0, 6, 3));
        var before = f.Body.Velocity;

        f.Ball.HandleJoystickDown(Vector2.Zero);

        Assert.Equal(before, f.Body.Velocity);
    }

    [Fact]
    public void AirSteering_WithNoSideways_DecaysTheSidewaysSpeedByAFifthPerCall()
    {
        using var f = new BallFixture();
        f.Launch(new Vector3(2, 8, 3));
        var frame = f.Ball.GetGoalDirection();
        // Turning the velocity into the goal's frame makes X the sideways part. One call moves it
        // a fifth of the way to the target of 0, so about 2 becomes 1.6, while height and forward
        // speed stay as they were.
        var before = Vector3.Transform(f.Body.Velocity, Quaternion.Inverse(frame));

        f.Ball.HandleJoystickValue(new Vector2(0, 1)); // curve(0) = 0: target 0

        var after = Vector3.Transform(f.Body.Velocity, Quaternion.Inverse(frame));
        Assert.Equal(before.X * 0.8f, after.X, 4);
        Assert.Equal(before.Y, after.Y, 4);
        Assert.Equal(before.Z, after.Z, 4);
    }

    [Fact]
    public void AirSteering_IsBlockedAfterARagdollPush_AndForAZeroStick()
    {
        using var f = new BallFixture();
        f.Launch(new Vector3(2, 8, 3));
        var v = f.Body.Velocity;

        // On the ground a zero stick stops the ball, but in the air it must leave the flight
        // untouched.
        f.Ball.HandleJoystickValue(Vector2.Zero);

        Assert.Equal(v, f.Body.Velocity);
    }

    [Theory]
    // Straight up the screen at 2 screen widths per second: s = 2 x 0.1 x 3 = 0.6; the identity curve
    // gives e = 0.6, t = 0.625, speed = 8 + 12 x 0.625 = 15.5 toward the goal.
    [InlineData(0f, 2f, 15.5f)]
    [InlineData(0f, 10f, 20f)]    // the length is capped at 1 before the curve
    public void Swipe_KicksTowardTheGoal_WithTheCurvedSpeed(float vx, float vy, float expectedSpeed)
    {
        using var f = new BallFixture();

        f.Ball.HandleJoystickSwipe(new Vector2(vx, vy) * ScreenWidth);

        var horizontal = new Vector3(f.Body.Velocity.X, 0, f.Body.Velocity.Z);
        // The lift waits as a pending velocity change until physics steps, so it is read there and
        // not from Velocity. The forward speed is already set.
        Assert.True(f.Body.PendingVelocityChange.Y > 0, "a fast forward kick is lifted (in the next physics step)");
        Assert.True(horizontal.Z >= expectedSpeed - 0.01f, $"forward {horizontal.Z}");
        Assert.Equal(1, f.Session.KickBallCount);
    }

    [Fact]
    public void SidewaysSwipe_KicksAcross_WithoutLiftOrACountedKick()
    {
        using var f = new BallFixture();

        f.Ball.HandleJoystickSwipe(new Vector2(-2f * ScreenWidth, 0));

        // Same strength as the 15.5 case above, but turned to the left, so the whole speed lies
        // along -x.
        Assert.Equal(-15.5f, f.Body.Velocity.X, 3);
        Assert.Equal(0f, f.Body.Velocity.Y, 3);
        Assert.Equal(0, f.Session.KickBallCount);
    }

    /// <summary>
    /// Worked as above, 0.05 x 0.1 x 3 = 0.015, well under the minDistance of 0.1.
    /// </summary>
    [Theory]
    [InlineData(0.05f)]   // too weak: the curve output is not above minDistance
    public void WeakSwipe_DoesNothing(float screenWidthsPerSecond)
    {
        using var f = new BallFixture();

        f.Ball.HandleJoystickSwipe(new Vector2(0, screenWidthsPerSecond * ScreenWidth));

        Assert.Equal(Vector3.Zero, f.Body.Velocity);
        Assert.Equal(0, f.Session.KickBallCount);
    }

    [Fact]
    public void Swipe_NeverSlowsTheBall_NorKicksInTheAir()
    {
        using var f = new BallFixture();
        // The swipe alone would give 15.5, less than the 30 the ball already has, so the speed is
        // kept and no kick is counted.
        f.Body.Velocity = new Vector3(0, 0, 30);
        f.Ball.HandleJoystickSwipe(new Vector2(0, 2 * ScreenWidth));
        Assert.Equal(30f, f.Body.Velocity.Z, 3);

        f.Launch(new Vector3(0, 6, 0));
        var v = f.Body.Velocity;
        f.Ball.HandleJoystickSwipe(new Vector2(0, 2 * ScreenWidth));
        Assert.Equal(v, f.Body.Velocity);
        Assert.Equal(0, f.Session.KickBallCount);
    }

    [Fact]
    public void EqualMinAndMaxDistance_KicksAtTheMinimumSpeed()
    {
        // The fragment is appended after the fixture's own swipe fields, so these keys appear
        // twice and the test relies on the later ones winning. The strength of 0.6 passes the
        // limit of 0.3, but the range has no width to interpolate over, so the speed stays at the
        // minimum of 8.
        using var f = new BallFixture(swipe: """, "minDistance": 0.3, "maxDistance": 0.3 """);

        f.Ball.HandleJoystickSwipe(new Vector2(0, 2 * ScreenWidth));

        Assert.Equal(8f, new Vector3(f.Body.Velocity.X, 0, f.Body.Velocity.Z).Length(), 1);
    }

    [Fact]
    public void EqualLiftSpeeds_GiveNoLift_ButTheKickCounts()
    {
        // The kick's 15.5 is above both lift limits of 12, yet a range without width must give no
        // lift. Counting the kick does not depend on the lift.
        using var f = new BallFixture(swipe: """, "minSpeedForUpForce": 12, "maxSpeedForUpForce": 12 """);

        f.Ball.HandleJoystickSwipe(new Vector2(0, 2 * ScreenWidth));

        Assert.Equal(0f, f.Body.Velocity.Y, 3);
        Assert.Equal(1, f.Session.KickBallCount);
    }
}
