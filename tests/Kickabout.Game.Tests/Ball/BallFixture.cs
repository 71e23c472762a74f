using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;
using Kickabout.Engine.Physics;
using Kickabout.Game.Scripts.Gameplay;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Game.Tests.Ball;

/// <summary>
/// A small pitch with real physics: ground, a ball with its controller, a goal straight ahead
/// (+z), and triggers placed by the test. The session template is a minimal one (a controller
/// with a joystick and a follow camera), so results are reported but nothing reloads.
/// </summary>
internal sealed class BallFixture : IDisposable
{
    public const float MaxSpeed = 6f;

    public BallFixture(string extraObjects = "", string swipe = "", string curve = "[[0, 0, 1, 1], [1, 1, 1, 1]]", bool settle = true)
    {
        var content = new MemoryContentSource(FolderContentSource.FindDefault())
            .AddConfig("TestInput", $$"""
                { "type": "InputConfig", "fields": {
                    "inputReleaseCurve": {{curve}},
                    "joystic": { "size": 0.1, "dragSize": 0.3, "ballMaxSpeed": {{MaxSpeed}} },
                    "swipe": { "time": 0.1, "minDistance": 0.1, "maxDistance": 0.9, "minSpeed": 8, "maxSpeed": 20,
                               "minSpeedForUpForce": 10, "maxSpeedForUpForce": 20, "upForceFactor": 1,
                               "minUpForceAngle": 0.2, "maxUpForceAngle": 0.4 {{swipe}} } } }
                """)
            .AddTemplate("Control", BareSession.Control)
            .AddScene("Pitch", $$"""
                { "objects": [
                  { "name": "Ground", "layer": "Ground", "position": [0, -0.5, 0],
                    "components": [ { "type": "BoxCollider", "fields": { "size": [40, 1, 80] } } ] },
                  { "name": "Ball", "layer": "Ball", "position": [0, 0.3, 0],
                    "components": [
                      { "type": "Rigidbody", "fields": { "mass": 0.43, "collisionDetection": "Continuous" } },
                      { "type": "SphereCollider", "fields": { "radius": 0.3 } },
                      { "type": "Player", "fields": { "inputConfg": "TestInput" } } ] },
                  { "name": "Goal", "position": [0, 0, 30], "components": [ { "type": "Goal" } ] }
                  {{(extraObjects.Length > 0 ? "," + extraObjects : "")}}
                ] }
                """);
        EventLogPath = Path.Combine(Path.GetTempPath(), "kickabout-ball-" + Guid.NewGuid().ToString("N") + ".jsonl");
        Kickabout.Game.Plugins.VellmarSdkPlugins.Scripts.VellmarSdkStandIn.SetEventLog(EventLogPath);
        Host = new HeadlessHost(new GameRuntimeOptions
        {
            Content = content,
            Types = GameSetup.RegisterTypes(new ContentTypes()),
            Seed = 1,
            LogToStandardError = false,
        });
        Host.LoadScene("Pitch");
        Host.Step(1);
        Ball = Host.Find("Ball")!.GetComponent<Player>()!;
        Body = Ball.GetComponent<Rigidbody>()!;
        Session = GameManager.Instance!;
        if (settle) SettleOnGround();
    }

    public HeadlessHost Host { get; }

    public GameRuntime Runtime => Host.Runtime;

    public Player Ball { get; }

    public Rigidbody Body { get; }

    public GameManager Session { get; }

    public string EventLogPath { get; }

    /// <summary>How many times the SDK heard of a finish and of a failure.</summary>
    public (int Finish, int Fail) Reports()
    {
        if (!File.Exists(EventLogPath)) return (0, 0);
        var lines = File.ReadAllLines(EventLogPath);
        return (lines.Count(l => l.Contains("\"vmLevelFinish\"")), lines.Count(l => l.Contains("\"vmLevelFail\"")));
    }

    public int Layer(string name) => Runtime.Content.Layers.NameToLayer(name);

    /// <summary>Runs until the ball rests on the ground.</summary>
    public void SettleOnGround() => Assert.True(Host.StepUntil(() => Ball.IsGrounded && Body.Velocity.Length() < 0.05f, 240), "the ball never settled");

    /// <summary>Throws the ball up and steps until it is in the air.</summary>
    public void Launch(Vector3 velocity)
    {
        Body.Velocity = velocity;
        Assert.True(Host.StepUntil(() => !Ball.IsGrounded, 30), "the ball never left the ground");
    }

    public void Dispose()
    {
        Host.Dispose();
        File.Delete(EventLogPath);
    }
}
