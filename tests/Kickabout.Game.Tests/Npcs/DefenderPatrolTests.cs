/*
 * Checks how a defender walks a route before play starts and how waking ends the patrol. Route and
 * Target write the scene JSON for a Waypoints object, whose children are the points and whose
 * targets are the defenders that walk them; DefenderFixture loads it and runs one frame, so by the
 * time a test looks, the points are handed out and the first destination is set. Until Play is
 * called the defenders only patrol, however near the ball is. The last test loads an authored
 * scene in a host of its own and follows two defenders through to their fall.
 */
using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Hosting;
using Kickabout.Game.Scripts.Gameplay.Npcs;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Game.Tests.Npcs;

public class DefenderPatrolTests
{
    /// <summary>
    /// Some 30 or more behind the defenders' starting places, so the pinned ball is out of the way
    /// of the routes.
    /// </summary>
    private static readonly Vector3 FarBall = new(0, 0.3f, -30);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>
    /// The targets text goes into the JSON array as it stands, so a caller can join several targets
    /// with commas, or pass null for an unset one. The points become children in the order given,
    /// and that is the order in which they are walked.
    /// </summary>
    private static string Route(string targets, params (float X, float Z, bool Active)[] points)
    {
        var children = string.Join(",", points.Select((p, i) =>
            $$"""{ "name": "Point ({{i}})", "active": {{(p.Active ? "true" : "false")}}, "position": [{{p.X}}, 0, {{p.Z}}] }"""));
        return $$"""{ "name": "Route", "components": [ { "type": "Waypoints", "fields": { "targets": [ {{targets}} ] } } ], "children": [ {{children}} ] }""";
    }

    /// <summary>
    /// Refers to a defender by its object name, so the name must match the one given to
    /// DefenderFixture.Place.
    /// </summary>
    private static string Target(string name) => $$"""{ "ref": "{{name}}", "component": "Defender" }""";

    [Fact]
    public void Patrol_WalksEveryPointInTurn_AtPatrolSpeed_AndWrapsRound()
    {
        // The second point is inactive: a route counts every child.
        using var f = new DefenderFixture(DefenderFixture.Place("Defender", 4, 6) + "," +
            Route(Target("Defender"), (4, 10, true), (-4, 10, false), (0, 14, true)));
        var d = f.Defender();
        f.PinBall(FarBall);
        Assert.Equal([new Vector3(4, 0, 10), new Vector3(-4, 0, 10), new Vector3(0, 0, 14)], d.patrolPoints!);
        Assert.Equal(Defender.patrolSpeed, d.agent!.Speed);
        // Gives the animator half a second's worth of frames to get into its walking state.
        f.Host.Step(30);
        Assert.Equal("Walk", d.defenderAnimator!.CurrentState!.Name);

        var visited = new List<Vector2>();
        // Notes a destination only when it differs from the last one noted. Four entries are
        // needed to see three points and the return to the first; the frame limit ends the loop if
        // the defender gets stuck.
        for (int frame = 0; frame < 60 * 30 && visited.Count < 4; frame++)
        {
            // Read before the step, so the destination set while the scene loaded is the first
            // entry.
            var target = Flat(d.agent.Destination);
            if (visited.Count == 0 || visited[^1] != target) visited.Add(target);
            f.Host.Step(1);
        }

        Assert.Equal([new Vector2(4, 10), new Vector2(-4, 10), new Vector2(0, 14), new Vector2(4, 10)], visited);
        Assert.True(d.agent.Velocity.Length() <= Defender.patrolSpeed + 0.01f);
        Assert.False(d.move);
    }

    [Fact]
    public void OnePointRoute_SendsTheDefenderToTheSamePointOnEveryArrival()
    {
        using var f = new DefenderFixture(DefenderFixture.Place("Defender", 0, 8) + "," + Route(Target("Defender"), (2, 9, true)));
        var d = f.Defender();
        f.PinBall(FarBall);

        f.Host.Step(60 * 4);

        // The index names the point to walk to next, so with a single point it wraps straight back
        // to 0.
        Assert.Equal(0, d.patrolIdx);
        Assert.Equal(new Vector2(2, 9), Flat(d.agent!.Destination));
        // The agent halts within its stopping distance of the point, not exactly on it.
        Assert.True(Vector2.Distance(new Vector2(2, 9), Flat(d.Transform.Position)) <= d.agent.StoppingDistance + 0.05f);
    }

    [Fact]
    public void TwoDefendersOnOneRoute_ShareItsPoints_AndEachStartsAtTheFirst()
    {
        using var f = new DefenderFixture(DefenderFixture.Place("Defender", -3, 8) + "," + DefenderFixture.Place("Defender (1)", 3, 8) + "," +
            Route(Target("Defender") + "," + Target("Defender (1)"), (0, 12, true), (0, 4, true)));
        var a = f.Defender();
        var b = f.Defender("Defender (1)");
        f.PinBall(FarBall);

        // Both defenders hold the very same array, so a change made to it through one would show
        // in the other; their places in it are separate.
        Assert.Same(a.patrolPoints, b.patrolPoints);
        Assert.Equal(new Vector2(0, 12), Flat(a.agent!.Destination));
        Assert.Equal(new Vector2(0, 12), Flat(b.agent!.Destination));
        // The first point is already the destination, so the index has moved on to the second.
        Assert.Equal(1, a.patrolIdx);
        Assert.Equal(1, b.patrolIdx);
    }

    [Fact]
    public void EmptyRoute_LeavesTheDefenderStanding()
    {
        using var f = new DefenderFixture(DefenderFixture.Place("Defender", 1, 8) + "," + Route(Target("Defender")));
        var d = f.Defender();
        f.PinBall(FarBall);

        f.Host.Step(60);

        Assert.Empty(d.patrolPoints!);
        // An empty route still sets the index to 0, unlike the -1 of a defender that has no route.
        Assert.Equal(0, d.patrolIdx);
        Assert.False(d.agent!.HasPath);
        Assert.Equal(new Vector2(1, 8), Flat(d.Transform.Position));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void UnsetRouteTarget_IsReportedAndSkipped()
    {
        // The unset target comes first, to show that the defender after it still gets the route.
        using var f = new DefenderFixture(DefenderFixture.Place("Defender", 1, 8) + "," + Route("null, " + Target("Defender"), (4, 8, true)));
        var d = f.Defender();

        Assert.Equal(0, d.patrolIdx);
        Assert.Equal(new Vector2(4, 8), Flat(d.agent!.Destination));
        Assert.Single(f.Errors, e => e.Contains("target 0 is not set"));
    }

    [Fact]
    public void PatrollingDefender_NeverWakesBeforePlay_AndStopsPatrollingForGoodOnceAwake()
    {
        using var f = new DefenderFixture(DefenderFixture.Place("Defender", 0, 4) + "," + Route(Target("Defender"), (0, 8, true), (0, 2, true)));
        var d = f.Defender();
        // The route runs between z = 8 and z = 2, so the defender comes within about 1 of the ball
        // again and again, close enough to tackle if it were awake.
        f.PinBall(new Vector3(0, 0.3f, 1));

        f.Host.Step(60 * 6);
        Assert.False(d.move);
        Assert.False(d.tackle);
        Assert.True(d.patrolIdx >= 0);

        // Moves the ball to z = -10, out of tackling reach but near enough to wake the defender.
        f.PinBall(FarBall + new Vector3(0, 0, 20));
        f.Play();
        f.Host.Step(1);
        Assert.True(d.move);
        // Taken after waking, so any later change would mean that the patrol was still running.
        int idx = d.patrolIdx;
        f.Host.Step(60 * 3);
        Assert.Equal(idx, d.patrolIdx);
        Assert.Equal(8f, d.agent!.Speed);
        // Route, ball and goal share the line x = 0, so there is nothing to cut off and the target
        // is the ball itself.
        Assert.True(Vector2.Distance(Flat(d.agent.Destination), Flat(f.Ball.Transform.Position)) < 0.1f, "the awake defender runs at the ball, not along its route");
    }

    [Fact]
    public void DemoPitch_PlacesTwoDefenders_OnePatrolling_AndBothTackleAndFallOncePlayStarts()
    {
        var content = new MemoryContentSource(FolderContentSource.FindDefault()).AddTemplate("Control", """
            { "name": "Control", "components": [ { "type": "GameManager" } ] }
            """);
        // The fixture would build its own field, so this test sets up the host directly, with a
        // session made of a GameManager alone.
        using var host = new HeadlessHost(new Engine.Core.GameRuntimeOptions { Content = content, Types = GameSetup.RegisterTypes(new ContentTypes()), Seed = 1, LogToStandardError = false });
        var errors = new List<string>();
        host.Runtime.Log.LineWritten += (level, line) => { if (level == Engine.Diagnostics.LogLevel.Error) errors.Add(line); };
        host.LoadScene("Demo_Defenders");
        host.Step(1);
        var standing = host.Find("Defender")!.GetComponent<Defender>()!;
        var patrolling = host.Find("Defender (1)")!.GetComponent<Defender>()!;
        var session = GameManager.Instance!;
        Assert.Equal([standing, patrolling], session.waitInitDefenders);
        // No route was handed to this one, so its index keeps the value that means it does not
        // patrol.
        Assert.Equal(-1, standing.patrolIdx);
        Assert.Equal(3, patrolling.patrolPoints!.Length);

        var ball = host.Find("Ball")!.GetComponent<Engine.Physics.Rigidbody>()!;
        // A kinematic ball stays put for both defenders, whatever bumps into it.
        ball.IsKinematic = true;
        host.Step(120);
        session.InitDefenders();

        // Falling depends on the tackle animation's event, so this covers the whole way from
        // waking through the run and the lunge.
        Assert.True(host.StepUntil(() => standing.HasFallen && patrolling.HasFallen, 60 * 10), "both defenders tackle and fall");
        Assert.Empty(errors);
    }
}
