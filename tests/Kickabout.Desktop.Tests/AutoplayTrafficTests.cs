using System.Numerics;
using Kickabout.Desktop.Autoplay;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;
using Kickabout.Engine.Physics;
using Kickabout.Game;
using Kickabout.Game.Scripts.Gameplay;
using Kickabout.Game.Scripts.Gameplay.Npcs;
using Kickabout.Game.Scripts.Global;
using Kickabout.Game.Scripts.LevelTools;

namespace Kickabout.Desktop.Tests;

/// <summary>
/// The bot among things that move across its way, in process: it must get across the roads
/// (level set 8) without a car touching the ball, and through the sliding doors (level set 3)
/// without a sliding wall touching it, waiting with the ball held where it has to.
/// </summary>
public sealed class AutoplayTrafficTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("kickabout-traffic-").FullName;

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]  // two roads
    [InlineData(4, 4)]  // two roads the opposite ways
    public void Bot_CrossesTheRoads_WithoutACarTouchingTheBall(int subLevel, int seed)
    {
        var (held, touches) = Play(7, subLevel, seed, static (runtime, boxes) =>
        {
            var cars = new List<Car>();
            runtime.FindAll(cars);
            foreach (var car in cars) boxes.Add(car.GetComponent<BoxCollider>()!);
        });

        Assert.True(held > 0, "the bot never waited for the traffic");
        Assert.Equal(0, touches);
    }

    [Theory]
    [InlineData(0, 1)]  // a sliding door
    [InlineData(0, 2)]
    [InlineData(2, 3)]  // two doors, one after the other
    [InlineData(3, 4)]  // a block sweeping across the goal mouth
    public void Bot_GoesThroughTheSlidingDoors_WithoutAWallTouchingTheBall(int subLevel, int seed)
    {
        var (_, touches) = Play(2, subLevel, seed, static (runtime, boxes) =>
        {
            var walls = new List<MovingWall>();
            runtime.FindAll(walls);
            foreach (var wall in walls) boxes.Add(wall.GetComponent<BoxCollider>()!);
        });

        Assert.Equal(0, touches);
    }

    /// <summary>
    /// Plays one sub-level of the first loop with the autoplay bot until it is scored (asserted):
    /// the frames the bot held the ball still, and the frames a moving box touched it.
    /// </summary>
    private (int Held, int Touches) Play(int level, int subLevel, int seed, Action<GameRuntime, List<BoxCollider>> moving)
    {
        File.WriteAllText(Path.Combine(_dataDir, "prefs.json"), $$"""{ "LM.Level": {{level}}, "LM.SubLevel": {{subLevel}}, "LM.TotalSubLevel": 10 }""");
        using var host = HeadlessHost.WithDefaultContent(t => GameSetup.RegisterTypes(t), _dataDir, seed);
        var runtime = host.Runtime;
        host.LoadScene("MainScene");
        var bot = new AutoplayBot(seed);
        var boxes = new List<BoxCollider>();
        int heldFrames = 0, touches = 0;

        for (int frame = 0; frame < 1500 && GameSetup.Snapshot(runtime).TotalSubLevel == 10; frame++)
        {
            var (position, down) = bot.Decide(runtime);
            runtime.Input.ReportPointer(-1, position, down);
            host.Step(1);
            runtime.MakeCurrent();
            if (GameManager.Instance?.State != SessionState.Playing || runtime.FindFirst<Player>() is not { } ball) continue;
            var body = ball.GetComponent<Rigidbody>()!;
            if (down && ball.IsGrounded && body.Velocity.Length() < 0.05f) heldFrames++;
            boxes.Clear();
            moving(runtime, boxes);
            foreach (var box in boxes)
                if (Touches(box, ball.Transform.Position)) touches++;
        }

        Assert.Equal(11, GameSetup.Snapshot(runtime).TotalSubLevel); // the pitch was scored
        return (heldFrames, touches);
    }

    /// <summary>Whether a ball of radius 0.3 at <paramref name="ball"/> touches the collider box.</summary>
    private static bool Touches(BoxCollider box, Vector3 ball)
    {
        var local = box.Transform.InverseTransformPoint(ball) - box.Center;
        var scale = Vector3.Abs(box.Transform.LossyScale);
        var half = box.Size / 2 + new Vector3(0.3f + 0.02f) / scale;
        return MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z;
    }

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }
}
