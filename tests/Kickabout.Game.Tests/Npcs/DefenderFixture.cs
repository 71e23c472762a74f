using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;
using Kickabout.Engine.Physics;
using Kickabout.Game.Scripts.Gameplay;
using Kickabout.Game.Scripts.Gameplay.Npcs;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Game.Tests.Npcs;

/// <summary>
/// A flat field with real physics and navigation over the repository's content: ground on
/// "Ground", a walkable surface, a ball with its controller, a goal straight ahead (+z) and the
/// objects a test adds (defenders from the authored template). The session template is a minimal
/// one (a controller, a joystick and a follow camera), so defenders register but nothing reloads.
/// </summary>
internal sealed class DefenderFixture : IDisposable
{
    public DefenderFixture(string extraObjects, Vector3? ballPosition = null, Vector3? goalPosition = null, bool withGoal = true, bool withBall = true)
    {
        var b = ballPosition ?? new Vector3(0, 0.3f, 0);
        var g = goalPosition ?? new Vector3(0, 0, 30);
        var objects = new List<string>
        {
            """
            { "name": "Ground", "layer": "Ground", "position": [0, -0.5, 10],
              "components": [ { "type": "BoxCollider", "fields": { "size": [60, 1, 100], "friction": 0.6 } } ] }
            """,
            """{ "name": "Walkable", "position": [0, 0, 10], "components": [ { "type": "NavSurface", "fields": { "size": [58, 98] } } ] }""",
        };
        if (withBall)
            objects.Add($$"""
                { "name": "Ball", "layer": "Ball", "position": [{{F(b.X)}}, {{F(b.Y)}}, {{F(b.Z)}}],
                  "components": [
                    { "type": "Rigidbody", "fields": { "mass": 0.43, "drag": 0.35, "angularDrag": 0.6, "collisionDetection": "Continuous" } },
                    { "type": "SphereCollider", "fields": { "radius": 0.3, "friction": 0.5, "restitution": 0.35 } },
                    { "type": "Player", "fields": { "inputConfg": "InputConfig" } } ] }
                """);
        if (withGoal)
            objects.Add($$"""{ "name": "Goal", "position": [{{F(g.X)}}, {{F(g.Y)}}, {{F(g.Z)}}], "components": [ { "type": "Goal" } ] }""");
        if (extraObjects.Length > 0) objects.Add(extraObjects);

        var content = new MemoryContentSource(FolderContentSource.FindDefault())
            .AddTemplate("Control", BareSession.Control)
            .AddScene("Field", "{ \"objects\": [" + string.Join(",", objects) + "] }");
        Host = GameTestHost.Create(content);
        Runtime.Log.LineWritten += (level, line) => { if (level == Engine.Diagnostics.LogLevel.Error) Errors.Add(line); };
        if (!withBall) Runtime.Instantiate("Control");
        Host.LoadScene("Field");
        Host.Step(1);
    }

    public HeadlessHost Host { get; }

    public GameRuntime Runtime => Host.Runtime;

    public List<string> Errors { get; } = new();

    public Player Ball => Host.Find("Ball")!.GetComponent<Player>()!;

    public Rigidbody BallBody => Ball.GetComponent<Rigidbody>()!;

    public Goal Goal => Host.Find("Goal")!.GetComponent<Goal>()!;

    public GameManager Session => GameManager.Instance!;

    public Defender Defender(string name = "Defender") => Host.Find(name)!.GetComponent<Defender>()!;

    public int Layer(string name) => Runtime.Content.Layers.NameToLayer(name);

    /// <summary>A defender from the authored template at a ground position, facing -z (toward the ball's side).</summary>
    public static string Place(string name, float x, float z) =>
        $$"""{ "template": "Defender", "name": "{{name}}", "position": [{{F(x)}}, 0, {{F(z)}}], "rotation": [0, 180, 0] }""";

    /// <summary>Puts the ball at rest at a point of the field.</summary>
    public void MoveBall(Vector3 position)
    {
        Ball.Transform.Position = position;
        BallBody.Velocity = Vector3.Zero;
    }

    /// <summary>Keeps the ball where it is (a kinematic ball ignores pushes and gravity).</summary>
    public void PinBall(Vector3 position)
    {
        BallBody.IsKinematic = true;
        Ball.Transform.Position = position;
    }

    /// <summary>Wakes the registered defenders, as the Play tap does.</summary>
    public void Play() => Session.InitDefenders();

    /// <summary>
    /// Pins the ball on the line to the goal, wakes the defenders and plays one frame: a defender
    /// placed beside the ball, within its tackle distance, has launched its tackle.
    /// </summary>
    public void StartTackle(Defender d)
    {
        PinBall(new Vector3(0, 0.3f, 0));
        Play();
        Host.Step(1);
        Assert.True(d.tackle);
    }

    private static string F(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Dispose() => Host.Dispose();
}
