using System.Numerics;
using Kickabout.Engine.Core;
using Kickabout.Engine.Navigation;
using Kickabout.Engine.Physics;
using Kickabout.Game.Scripts.Gameplay;
using Kickabout.Game.Scripts.Gameplay.Npcs;

namespace Kickabout.Game.Scripts.LevelTools;

/// <summary>
/// Checks a loaded sub-level for what every pitch needs, before its first frame, and names every
/// problem it finds: one ball; one goal with a scoring trigger inside its net; out-of-field volumes
/// all round, so the ball cannot roll off the pitch without failing; defenders and the keeper on
/// walkable ground; nothing that takes part in play below the fall height; the goal's flags
/// shown and on "BallTriggers".
/// </summary>
public static class PitchLint
{
    /// <summary>Directions the ball is rolled in from its start, looking for a way off the pitch.</summary>
    private const int Directions = 24;
    private const float Step = 0.25f;
    private const float MaxRun = 150f;
    private const float BallRadius = 0.3f;

    /// <summary>Every problem of the sub-level <paramref name="scene"/> loaded into <paramref name="runtime"/>, each prefixed with the scene's name; empty when it has none.</summary>
    public static List<string> Check(GameRuntime runtime, string scene)
    {
        var problems = new List<string>();
        void Problem(string text) => problems.Add($"{scene}: {text}");

        var balls = new List<Player>();
        runtime.FindAll(balls);
        var goals = new List<Goal>();
        runtime.FindAll(goals);
        if (balls.Count != 1) Problem($"has {balls.Count} balls (a Player), not one");
        if (goals.Count != 1) Problem($"has {goals.Count} goals, not one");
        if (goals.Count == 1) CheckGoal(goals[0], runtime, Problem);
        if (goals.Count == 1) CheckMarks(goals[0], runtime, Problem);
        if (balls.Count == 1) CheckBoundary(balls[0], runtime, Problem);
        CheckOpponents(runtime, Problem);
        CheckFallHeight(runtime, Problem);
        return problems;
    }

    private static void CheckGoal(Goal goal, GameRuntime runtime, Action<string> problem)
    {
        int ballTriggers = runtime.Content.Layers.NameToLayer("BallTriggers");
        var colliders = new List<Collider>();
        goal.SceneObject.GetComponentsInChildren(colliders);
        var toGoal = goal.Transform.WorldToLocalMatrix;
        var net = new Bounds();
        Collider? trigger = null;
        foreach (var c in colliders)
        {
            if (c.IsTrigger)
            {
                if (c.SceneObject.Name.StartsWith("GoalTrigger", StringComparison.Ordinal) && c.SceneObject.Layer == ballTriggers) trigger ??= c;
                continue;
            }
            net.Add(LocalCorners(c), toGoal);
        }
        if (trigger is null)
        {
            problem($"goal '{goal.SceneObject.Name}' has no trigger named GoalTrigger on BallTriggers");
            return;
        }
        if (net.Empty)
        {
            problem($"goal '{goal.SceneObject.Name}' has no posts or net to hold its trigger");
            return;
        }
        var inside = new Bounds();
        inside.Add(LocalCorners(trigger), toGoal);
        const float slack = 0.02f;
        if (inside.Min.Z < -slack) problem($"goal '{goal.SceneObject.Name}': GoalTrigger reaches in front of the goal line (local z {inside.Min.Z:0.##})");
        if (inside.Min.X < net.Min.X - slack || inside.Max.X > net.Max.X + slack || inside.Min.Y < net.Min.Y - slack || inside.Max.Y > net.Max.Y + slack
            || inside.Max.Z > net.Max.Z + slack)
            problem($"goal '{goal.SceneObject.Name}': GoalTrigger ({inside}) is not inside the posts and the net ({net})");
    }

    /// <summary>Every flag the goal lists is shown, is a volume on "BallTriggers" and is named so the ball knows it.</summary>
    private static void CheckMarks(Goal goal, GameRuntime runtime, Action<string> problem)
    {
        int ballTriggers = runtime.Content.Layers.NameToLayer("BallTriggers");
        for (int i = 0; i < goal.marks.Length; i++)
        {
            var mark = goal.marks[i];
            if (mark is null || mark.IsDestroyed) { problem($"goal '{goal.SceneObject.Name}': mark {i} is missing"); continue; }
            var o = mark.SceneObject;
            if (!o.ActiveInHierarchy) problem($"goal '{goal.SceneObject.Name}': mark {i} '{o.Name}' is hidden, so it can never be passed");
            if (!o.Name.StartsWith("GoalMark", StringComparison.Ordinal) || o.Layer != ballTriggers || o.GetComponent<Collider>() is not { IsTrigger: true })
                problem($"goal '{goal.SceneObject.Name}': mark {i} '{o.Name}' is not a GoalMark volume on BallTriggers");
        }
    }

    /// <summary>
    /// Rolls an imaginary ball out from the start in every direction: it must meet an out-of-field
    /// volume (or the goal) before the ground under it ends, holes apart.
    /// </summary>
    private static void CheckBoundary(Player ball, GameRuntime runtime, Action<string> problem)
    {
        var physics = PhysicsWorld.For(runtime);
        var layers = runtime.Content.Layers;
        int groundMask = 1 << layers.NameToLayer("Ground");
        int triggerMask = 1 << layers.NameToLayer("BallTriggers");
        int holeMask = 1 << layers.NameToLayer("HoleTrigger");
        var found = new List<Collider>();
        var start = ball.Transform.Position;
        for (int d = 0; d < Directions; d++)
        {
            float angle = 2f * MathF.PI * d / Directions;
            var dir = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
            string? outcome = null;
            for (float run = 0f; run <= MaxRun && outcome is null; run += Step)
            {
                var p = start + dir * run;
                found.Clear();
                physics.QuerySphere(p, 0.05f, found, triggerMask, TriggerQuery.Include);
                bool stops = false;
                foreach (var c in found)
                {
                    var name = c.SceneObject.Name;
                    if (c.IsTrigger && (name.StartsWith("OutField", StringComparison.Ordinal) || name.StartsWith("OutTrigger", StringComparison.Ordinal)
                        || name.StartsWith("GoalTrigger", StringComparison.Ordinal))) stops = true;
                }
                if (stops) outcome = "";
                else if (!Supported(physics, p, groundMask))
                {
                    found.Clear();
                    physics.QuerySphere(p, BallRadius, found, holeMask, TriggerQuery.Include);
                    if (found.Count == 0)
                        outcome = $"the ball can roll off the pitch at ({p.X:0.#}, {p.Z:0.#}), heading {angle * 180f / MathF.PI:0}° from +z, without meeting an out-of-field volume";
                }
            }
            if (outcome is null) problem($"no out-of-field volume within {MaxRun} heading {angle * 180f / MathF.PI:0}° from +z from the ball");
            else if (outcome.Length > 0) problem(outcome);
        }
    }

    /// <summary>Ground under the ball: under its centre or anywhere under its footprint.</summary>
    private static bool Supported(PhysicsWorld physics, Vector3 p, int groundMask)
    {
        Span<Vector3> offsets = [Vector3.Zero, new(BallRadius, 0, 0), new(-BallRadius, 0, 0), new(0, 0, BallRadius), new(0, 0, -BallRadius)];
        foreach (var o in offsets)
            if (physics.RayCast(p + o + new Vector3(0, 0.5f, 0), -Vector3.UnitY, 2f, groundMask, TriggerQuery.Ignore)) return true;
        return false;
    }

    private static void CheckOpponents(GameRuntime runtime, Action<string> problem)
    {
        var physics = PhysicsWorld.For(runtime);
        int groundMask = 1 << runtime.Content.Layers.NameToLayer("Ground");
        var navigation = NavigationWorld.For(runtime);
        var players = new List<Component>();
        var defenders = new List<Defender>();
        var keepers = new List<GoalKeeper>();
        runtime.FindAll(defenders);
        runtime.FindAll(keepers);
        players.AddRange(defenders);
        players.AddRange(keepers);
        foreach (var who in players)
        {
            var p = who.Transform.Position;
            string name = $"{who.GetType().Name} '{who.SceneObject.Name}' at ({p.X:0.#}, {p.Y:0.#}, {p.Z:0.#})";
            if (!navigation.FindNearestPoint(p, out var nearest) || Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(nearest.X, nearest.Z)) > 0.3f)
                problem($"{name} stands off the walkable ground (no navigation surface under it)");
            if (!physics.RayCast(p + new Vector3(0, 0.5f, 0), -Vector3.UnitY, 1f, groundMask, TriggerQuery.Ignore))
                problem($"{name} has no ground under its feet");
        }
    }

    /// <summary>Anything that takes part in play (a collider, a body, a game component) starts above the ball's fall height.</summary>
    private static void CheckFallHeight(GameRuntime runtime, Action<string> problem)
    {
        var all = new List<Component>();
        runtime.FindAll(all);
        var reported = new HashSet<SceneObject>();
        foreach (var c in all)
        {
            // A lane's parked cars wait far below the pitch, out of play, until they are driven again.
            bool inPlay = (c is Collider or Rigidbody || c.GetType().Assembly == typeof(Player).Assembly)
                && c.SceneObject.GetComponentInParent<Car>() is not { IsParked: true };
            if (!inPlay || c.Transform.Position.Y >= Player.failedMinHeight || !reported.Add(c.SceneObject)) continue;
            problem($"'{c.SceneObject.Name}' ({c.GetType().Name}) starts at height {c.Transform.Position.Y:0.#}, below the fall height {Player.failedMinHeight}");
        }
    }

    /// <summary>The corners of a collider's shape in its object's world space.</summary>
    private static IEnumerable<Vector3> LocalCorners(Collider c)
    {
        var (centre, half) = c switch
        {
            BoxCollider b => (b.Center, b.Size / 2f),
            SphereCollider s => (s.Center, new Vector3(s.Radius)),
            CapsuleCollider k => (k.Center, k.Axis switch
            {
                ColliderAxis.X => new Vector3(k.Height / 2f, k.Radius, k.Radius),
                ColliderAxis.Z => new Vector3(k.Radius, k.Radius, k.Height / 2f),
                _ => new Vector3(k.Radius, k.Height / 2f, k.Radius),
            }),
            _ => (c.Center, Vector3.Zero),
        };
        var toWorld = c.Transform.LocalToWorldMatrix;
        for (int i = 0; i < 8; i++)
        {
            var corner = centre + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            yield return Vector3.Transform(corner, toWorld);
        }
    }

    /// <summary>An axis-aligned box in a goal's own frame, grown point by point.</summary>
    private sealed class Bounds
    {
        public Vector3 Min = new(float.PositiveInfinity);
        public Vector3 Max = new(float.NegativeInfinity);

        public bool Empty => Min.X > Max.X;

        public void Add(IEnumerable<Vector3> worldPoints, Matrix4x4 toLocal)
        {
            foreach (var w in worldPoints)
            {
                var p = Vector3.Transform(w, toLocal);
                Min = Vector3.Min(Min, p);
                Max = Vector3.Max(Max, p);
            }
        }

        public override string ToString() => $"x {Min.X:0.##}..{Max.X:0.##}, y {Min.Y:0.##}..{Max.Y:0.##}, z {Min.Z:0.##}..{Max.Z:0.##}";
    }
}
