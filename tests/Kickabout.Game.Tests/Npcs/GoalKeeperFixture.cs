using System.Numerics;
using Kickabout.Engine.Animation;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;
using Kickabout.Engine.Navigation;
using Kickabout.Engine.Physics;
using Kickabout.Game.Scripts.Gameplay;
using Kickabout.Game.Scripts.Gameplay.Npcs;

namespace Kickabout.Game.Tests.Npcs;

/// <summary>
/// A goal mouth with real physics: ground, a goal at z = 20 whose plane is its local z = 0, a goal
/// trigger just behind the line, a plain trigger volume off to the side (+x), walkable ground
/// along the line, and the authored goalkeeper on it facing the field (-z). The ball rests far
/// up the field until a test throws it. The session template is a bare controller, so a goal is
/// reported but nothing reloads.
/// </summary>
internal sealed class GoalKeeperFixture : IDisposable
{
    public const float GoalZ = 20f;
    /// <summary>The goal trigger's face toward the field.</summary>
    public const float GoalTriggerFrontZ = 20.2f;
    /// <summary>The side trigger's face toward the middle of the pitch.</summary>
    public const float SideTriggerNearX = 11f;

    public GoalKeeperFixture(float keeperZ = 19.5f, bool withBall = true, bool withGoal = true, bool withWalkableGround = true)
    {
        var objects = new List<string>
        {
            """{ "name": "Ground", "layer": "Ground", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "fields": { "size": [60, 1, 80] } } ] }""",
            $$"""{ "name": "GoalTrigger", "layer": "BallTriggers", "position": [0, 1.1, {{GoalTriggerFrontZ + 0.65f}}], "components": [ { "type": "BoxCollider", "fields": { "size": [5.4, 2.1, 1.3], "isTrigger": true } } ] }""",
            $$"""{ "name": "SideWall", "layer": "BallTriggers", "position": [{{SideTriggerNearX + 0.5f}}, 2, 12], "components": [ { "type": "BoxCollider", "fields": { "size": [1, 4, 12], "isTrigger": true } } ] }""",
            $$"""{ "template": "GoalKeeper", "name": "Keeper", "position": [0, 0, {{keeperZ}}], "rotation": [0, 180, 0] }""",
        };
        if (withGoal) objects.Add($$"""{ "name": "Goal", "position": [0, 0, {{GoalZ}}], "components": [ { "type": "Goal" } ] }""");
        if (withWalkableGround) objects.Add($$"""{ "name": "Line", "position": [0, 0, {{keeperZ}}], "components": [ { "type": "NavSurface", "fields": { "size": [10, 3] } } ] }""");
        if (withBall)
            objects.Add("""
                { "name": "Ball", "layer": "Ball", "position": [0, 0.3, -10], "components": [
                  { "type": "Rigidbody", "fields": { "mass": 0.43, "collisionDetection": "Continuous" } },
                  { "type": "SphereCollider", "fields": { "radius": 0.3, "restitution": 0.5 } },
                  { "type": "Player", "fields": { "inputConfg": "InputConfig" } } ] }
                """);

        var content = new MemoryContentSource(FolderContentSource.FindDefault())
            .AddTemplate("Control", """{ "name": "Control", "components": [ { "type": "GameManager" } ] }""")
            .AddScene("GoalMouth", "{ \"objects\": [" + string.Join(",\n", objects) + "] }");
        EventLogPath = Path.Combine(Path.GetTempPath(), "kickabout-keeper-" + Guid.NewGuid().ToString("N") + ".jsonl");
        Kickabout.Game.Plugins.VellmarSdkPlugins.Scripts.VellmarSdkStandIn.SetEventLog(EventLogPath);
        Host = new HeadlessHost(new GameRuntimeOptions
        {
            Content = content,
            Types = GameSetup.RegisterTypes(new ContentTypes()),
            Seed = 1,
            LogToStandardError = false,
        });
        Host.Runtime.Log.LineWritten += (level, line) => { if (level == Engine.Diagnostics.LogLevel.Error) Errors.Add(line); };
        Host.LoadScene("GoalMouth");
        Keeper = Host.Find("Keeper")!.GetComponent<GoalKeeper>()!;
        Agent = Keeper.GetComponent<NavAgent>()!;
        Animator = Keeper.GetComponent<Animator>()!;
        Ball = Host.Find("Ball")?.GetComponent<Player>();
        Keeper.SceneObject.GetComponentsInChildren(Limbs);
    }

    public HeadlessHost Host { get; }

    public GameRuntime Runtime => Host.Runtime;

    public GoalKeeper Keeper { get; }

    public NavAgent Agent { get; }

    public Animator Animator { get; }

    public Player? Ball { get; }

    public Rigidbody BallBody => Ball!.GetComponent<Rigidbody>()!;

    /// <summary>The keeper's limb bodies in hierarchy order (the legs first, then spine, head and arms).</summary>
    public List<Rigidbody> Limbs { get; } = new();

    public string EventLogPath { get; }

    /// <summary>Every line logged at error level.</summary>
    public List<string> Errors { get; } = new();

    public Rigidbody Limb(string path) => Host.Find("Keeper/" + path)!.GetComponent<Rigidbody>()!;

    /// <summary>Puts the ball at <paramref name="position"/> with <paramref name="velocity"/> (it teleports; gravity acts).</summary>
    public void Throw(Vector3 position, Vector3 velocity)
    {
        Ball!.Transform.Position = position;
        BallBody.Velocity = velocity;
    }

    /// <summary>Puts the ball down on the ground at <paramref name="position"/>, lets it settle, then rolls it.</summary>
    public void Roll(Vector3 position, Vector3 velocity)
    {
        Throw(position, Vector3.Zero);
        Assert.True(Host.StepUntil(() => Ball!.IsGrounded && BallBody.Velocity.Length() < 0.05f, 60), "the ball never settled");
        Host.Step(5);
        BallBody.Velocity = velocity;
    }

    /// <summary>Stops the keeper where it stands, limbs at rest, so that a dive's push is all the limbs' velocity.</summary>
    public void HoldStill()
    {
        Agent.Enabled = false;
        Animator.Enabled = false;
        Host.Step(3);
    }

    public void Dispose()
    {
        Host.Dispose();
        File.Delete(EventLogPath);
    }
}
