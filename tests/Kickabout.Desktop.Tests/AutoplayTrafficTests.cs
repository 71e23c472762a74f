using System.Numerics;
using Kickabout.Desktop.Autoplay;
using Kickabout.Engine;
using Kickabout.Engine.Hosting;
using Kickabout.Engine.Physics;
using Kickabout.Game;
using Kickabout.Game.Gameplay;
using Kickabout.Game.Gameplay.Npcs;

namespace Kickabout.Desktop.Tests;

/// <summary>The bot on the road pitches, in process: it must get across without a car touching the ball.</summary>
public sealed class AutoplayTrafficTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("kickabout-traffic-").FullName;

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(0, 3)]
    [InlineData(1, 4)]
    public void Bot_CrossesTheRoads_WithoutACarTouchingTheBall(int subLevel, int seed)
    {
        File.WriteAllText(Path.Combine(_dataDir, "prefs.json"), $$"""{ "LM.Level": 3, "LM.SubLevel": {{subLevel}}, "LM.TotalSubLevel": 10 }""");
        using var host = HeadlessHost.WithDefaultContent(t => GameSetup.RegisterTypes(t), _dataDir, seed);
        var runtime = host.Runtime;
        host.LoadScene("MainScene");
        var bot = new AutoplayBot(seed);
        var cars = new List<Car>();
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
            cars.Clear();
            runtime.FindAll(cars);
            foreach (var car in cars)
                if (Touches(car, ball.Transform.Position)) touches++;
        }

        Assert.Equal(11, GameSetup.Snapshot(runtime).TotalSubLevel); // the pitch was scored
        Assert.True(heldFrames > 0, "the bot never waited for the traffic");
        Assert.Equal(0, touches);
    }

    /// <summary>Whether a ball of radius 0.3 at <paramref name="ball"/> touches the car's collider box.</summary>
    private static bool Touches(Car car, Vector3 ball)
    {
        var box = car.GetComponent<BoxCollider>()!;
        var local = car.Transform.InverseTransformPoint(ball) - box.Center;
        var half = box.Size / 2 + new Vector3(0.3f + 0.02f);
        return MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z;
    }

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }
}
