using System.Numerics;
using Kickabout.Engine.Physics;
using Kickabout.Engine.Rendering;

namespace Kickabout.Game.Tests.Npcs;

public class CarSpawnerTests
{
    private const float Tolerance = 1e-3f;

    private static void Near(float expected, float actual, float tolerance = Tolerance) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void ConstructionValues_MakeACarEveryTwoSeconds_TwentyUnitsApart_WithCarsOfSizeFive()
    {
        using var f = new LaneFixture("\"carTemplates\": [\"Car5\"]");

        Assert.Equal(new[] { 0f }, f.Positions()); // the first car comes at once
        // The first frame runs at game time 0, so the 2 s are up in frame 121, then every 120 frames.
        int[] spawnFrames = [121, 241, 361, 481];
        int frame = 0;
        foreach (int due in spawnFrames)
        {
            int before = f.Cars().Count;
            f.Host.Step(due - 1 - frame);
            Assert.Equal(before, f.Cars().Count);
            f.Host.Step(1);
            Assert.Equal(before + 1, f.Cars().Count);
            frame = due;
        }

        var z = f.Positions();
        Near(0f, z[^1]);
        for (int i = 2; i < z.Length; i++) Near(20f, z[i - 1] - z[i]);
        Near(20f + 10f / 60f, z[0] - z[1]); // the first car also drove in that frame at time 0
        Assert.Equal(0, f.Errors);
    }

    [Fact]
    public void SequentialMode_CyclesTheTemplates_FromThePrewarmIntoTheTimedSpawns()
    {
        using var f = new LaneFixture("""
            "prewarm": true, "random": false, "speed": 10, "interval": 1, "maxDistance": 40,
            "carTemplates": ["CarA", "CarB", "CarC"]
            """);

        // Prewarm: A, B, C, A at 12 + 13 + 14 + 12 = 51 along; then the first timed car, B, at 0.
        Assert.Equal(new[] { "CarA", "CarB", "CarC", "CarA", "CarB" }, f.Cars().Select(c => c.Name));
        var z = f.Positions();
        Assert.Equal(new[] { 51f, 39f, 26f, 12f, 0f }, z);

        f.Host.Step(1); // the first car stood beyond the end: gone at its first frame
        Assert.Equal(new[] { "CarB", "CarC", "CarA", "CarB" }, f.Cars().Select(c => c.Name));

        f.Host.Step(78 + 84); // B waits 1 + 3/10 s (up in frame 79), then C waits 1 + 4/10 s
        var names = f.Cars().Select(c => c.Name).ToArray();
        Assert.Equal(new[] { "CarC", "CarA" }, names[^2..]);
        var last = f.Cars();
        Near(4f + 10f, last[^2].Transform.LocalPosition.Z - last[^1].Transform.LocalPosition.Z); // C's size + speed × interval
        Assert.Equal(1, f.Lane.idx); // B is next in turn
    }

    [Theory]
    [InlineData(40f, true)]   // the first prewarm car stands exactly at the end: it stays until it moves on
    [InlineData(39.9f, false)] // strictly beyond: removed at its first frame
    public void PrewarmCarAtTheEnd_IsRemovedOnlyWhenStrictlyBeyondIt(float maxDistance, bool staysAFrame)
    {
        using var f = new LaneFixture($"\"prewarm\": true, \"maxDistance\": {maxDistance.ToString(System.Globalization.CultureInfo.InvariantCulture)}, \"carTemplates\": [\"Car5\"]");
        Assert.Equal(new[] { 40f, 20f, 0f }, f.Positions());

        f.Host.Step(1);
        Assert.Equal(staysAFrame ? 3 : 2, f.Cars().Count);
        if (staysAFrame) Near(40f + 10f / 60f, f.Positions()[0]);

        f.Host.Step(1);
        Assert.Equal(2, f.Cars().Count);
    }

    [Fact]
    public void Cars_DriveAlongTheLanesZ_AtItsSpeed_AndLeaveAtItsEnd()
    {
        using var f = new LaneFixture("\"speed\": 6, \"interval\": 100, \"maxDistance\": 12, \"carTemplates\": [\"Car5\"]",
            laneObject: "\"position\": [3, 0, 5], \"rotation\": [0, 90, 0]");
        var car = f.Cars().Single();

        f.Host.Step(30);

        var p = car.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(6, 0, 5), p) < 1e-3f, $"the car is at {p}");
        Assert.True(Vector3.Distance(Vector3.UnitX, car.Transform.Forward) < 1e-4f);
        Assert.Equal((6f, 12f), (car.speed, car.maxDistance));

        f.Host.Step(90); // local z 12 after 120 frames: not beyond the end yet
        Assert.False(car.IsParked);
        f.Host.Step(2);
        Assert.True(car.IsParked); // off the road, parked for the next car
        Assert.False(car.IsDestroyed);
        Assert.Empty(f.Cars());
    }

    [Fact]
    public void CarThatLeftTheRoad_IsDrivenAgain_AndTheRunningLaneBuildsNothing()
    {
        using var f = new LaneFixture("\"speed\": 6, \"interval\": 1, \"maxDistance\": 3, \"random\": false, \"carTemplates\": [\"Car5\"]");
        var first = f.Cars().Single();
        int children = f.Lane.Transform.ChildCount; // the lane built its cars when it was made

        Assert.True(f.Host.StepUntil(() => first.IsParked, 120), "the first car never left the road");
        Assert.False(first.GetComponentInChildren<MeshRenderer>(includeInactive: true)!.Enabled, "a parked car is not drawn");
        Assert.True(f.Host.StepUntil(() => !first.IsParked, 600), "the parked car was never driven again");

        Assert.True(first.Transform.LocalPosition.Z < 1f, "it starts again at the lane's origin");
        f.Host.Step(600);
        Assert.Equal(children, f.Lane.Transform.ChildCount); // no new object was built for any car
        Assert.Equal(0, f.Errors);
    }

    [Fact]
    public void RandomMode_PicksWithTheRuntimesGenerator_SameSeedSameTraffic()
    {
        const string fields = "\"prewarm\": true, \"speed\": 10, \"interval\": 1, \"maxDistance\": 600, \"carTemplates\": [\"CarA\", \"CarB\", \"CarC\"]";
        string[] Traffic(int seed)
        {
            using var f = new LaneFixture(fields, seed: seed);
            var names = f.Cars().Select(c => c.Name).ToArray();
            Assert.Equal(names[^1], "Car" + (char)('A' + f.Lane.idx)); // idx keeps the last pick
            return names;
        }

        var first = Traffic(7);
        Assert.True(first.Length > 30);
        Assert.Equal(first, Traffic(7));
        Assert.NotEqual(first, Traffic(8));
        Assert.Equal(3, first.Distinct().Count());
    }

    [Fact]
    public void StandingLane_HoldsItsPrewarmCarsAndOneMore_WhenTheSpeedIsZero()
    {
        using var f = new LaneFixture("\"prewarm\": true, \"speed\": 0, \"maxDistance\": 15, \"carTemplates\": [\"Car5\"]");
        Assert.Equal(new[] { 15f, 10f, 5f, 0f }, f.Positions());

        f.Host.Step(600);

        Assert.Equal(new[] { 15f, 10f, 5f, 0f }, f.Positions());
        Assert.Equal(0, f.Errors);
    }

    [Theory]
    [InlineData("\"carTemplates\": []", 0)]
    [InlineData("\"prewarm\": true", 0)] // no templates named at all
    [InlineData("\"carTemplates\": [\"NoCar\"]", 0)]
    [InlineData("\"speed\": -5, \"carTemplates\": [\"Car5\"]", 0)]
    [InlineData("\"prewarm\": true, \"interval\": 0, \"carTemplates\": [\"Flat\"]", 1)] // no spacing: the prewarm would never end
    [InlineData("\"interval\": -1, \"carTemplates\": [\"Car5\"]", 1)] // a wait below zero: a car every frame
    public void UnsoundLane_LogsOneErrorAndStopsMakingCars(string fields, int cars)
    {
        using var f = new LaneFixture(fields);

        f.Host.Step(300);

        Assert.Equal(cars, f.Cars().Count);
        Assert.Equal(0, f.Lane.Transform.ChildCount - cars); // a template without a car leaves nothing behind
        Assert.Equal(1, f.Errors);
    }

    [Theory]
    [InlineData("Car_Hatch")]
    [InlineData("Car_Van")]
    public void AuthoredCar_PushesABallInItsLane_AlongItsWay(string template)
    {
        using var f = new LaneFixture(
            $"\"speed\": 6, \"interval\": 100, \"maxDistance\": 40, \"carTemplates\": [\"{template}\"]",
            laneObject: "\"position\": [-10, 0, 0], \"rotation\": [0, 90, 0]",
            extraObjects: """
                { "name": "Ground", "layer": "Ground", "position": [0, -0.5, 0],
                  "components": [ { "type": "BoxCollider", "fields": { "size": [80, 1, 20], "friction": 0.6 } } ] },
                { "name": "Ball", "layer": "Ball", "position": [0, 0.3, 0], "components": [
                  { "type": "Rigidbody", "fields": { "mass": 0.43, "drag": 0.35, "collisionDetection": "Continuous" } },
                  { "type": "SphereCollider", "fields": { "radius": 0.3, "friction": 0.5, "restitution": 0.35 } } ] }
                """);
        var ball = f.Host.Find("Ball")!.GetComponent<Rigidbody>()!;
        var car = f.Cars().Single();
        Assert.Equal("Obstacles", f.Runtime.Content.Layers.LayerToName(car.SceneObject.Layer));
        Assert.True(car.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(car.Size > car.GetComponent<BoxCollider>()!.Size.Z, "a car's size covers its body");

        float fastest = 0f;
        for (int i = 0; i < 150; i++)
        {
            f.Host.Step(1);
            fastest = MathF.Max(fastest, ball.Velocity.X);
            // The ball is never overrun: it stays in front of the car's nose.
            Assert.True(ball.Position.X > car.Transform.Position.X + car.Size / 2 - 0.2f, $"frame {i}: ball at {ball.Position.X}, car at {car.Transform.Position.X}");
        }

        Assert.True(fastest >= 6f * 0.9f, $"the ball reached only {fastest} units per second");
        Assert.True(ball.Position.X > 3f, $"the ball is at {ball.Position}");
        Assert.True(MathF.Abs(ball.Position.Z) < 0.5f, "pushed straight along the lane");
        Assert.Equal(0, f.Errors);
    }
}
