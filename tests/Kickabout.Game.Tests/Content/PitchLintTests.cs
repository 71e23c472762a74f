/*
 * Lints the shipped pitches with PitchLintRun, then tries the lint itself on small pitches put
 * together from JSON strings. Pitches gathers scene names from the level database and the content,
 * and two tests walk that list, each on one host: the first lints the scenes, the second loads
 * them and presses the debug window's toggles. Both collect findings as text and assert after the
 * loop, so one run reports the problems of all scenes together. The fragments near the end combine
 * into faulty pitches, whose expected message must appear, and a sound one that must give no
 * message.
 */
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;
using Kickabout.Engine.Rendering;
using Kickabout.Game.Scripts.Config;
using Kickabout.Game.Scripts.Debug.TestDebug;
using Kickabout.Game.Scripts.Gameplay;
using Kickabout.Game.Scripts.Gameplay.Npcs;
using Kickabout.Game.Scripts.LevelTools;
using Kickabout.Game.Scripts.LevelTools.Editing;

namespace Kickabout.Game.Tests.Content;

/// <summary>Every pitch of the level database, and every world's showcase, has what a pitch needs, and the debug window's toggles find their objects on it.</summary>
public sealed class PitchLintTests
{
    /// <summary>Problems of today's pitches that are known and left for later work. A line here that no longer comes up must go.</summary>
    private static readonly string[] KnownProblems = [];

    /// <summary>Every scene the level database names (sub-levels and bonus pitches), and every world's showcase.</summary>
    private static List<string> Pitches(HeadlessHost host)
    {
        var scenes = new List<string>();
        foreach (var set in host.Runtime.Content.GetAsset<LevelsDatabase>("LevelsDatabase").levelSets)
        {
            // Empty slots in a set are skipped, as they have no scene name to load.
            foreach (var s in set!.scenes) if (!Scene.IsEmpty(s)) scenes.Add(s!.name!);
            if (set.HasBonusScene) scenes.Add(set.bonusLevel!.name!);
        }
        foreach (var name in host.Runtime.Content.SceneNames())
            if (name.EndsWith("_Showcase", StringComparison.Ordinal)) scenes.Add(name);
        // A scene may be named by several sets, or be both listed and a showcase. Without Distinct
        // it would be checked twice and would count twice towards the minimum of 43.
        return scenes.Distinct().ToList();
    }

    [Fact]
    public void EverySubLevel_AndEveryShowcase_InEachOfItsVariants_HasWhatAPitchNeeds()
    {
        using var host = Start(new MemoryContentSource(FolderContentSource.FindDefault()));
        var scenes = Pitches(host);
        // These two checks keep the test from passing on a short list: the first shows that the
        // showcase search found something, the second that the database gave its scenes.
        Assert.Contains("World_Temple_Showcase", scenes);
        Assert.True(scenes.Count >= 43, $"only {scenes.Count} pitches");

        // Each variant picker's children are checked, the pickers of a pitch taking their first,
        // second, ... child together.
        var problems = new List<string>();
        // Counts the variants beyond the first, summed over the scenes. Pickers of one pitch
        // advance together, so the largest decides: pickers with 2 and 4 children add 3, not 4.
        int variants = 0;
        foreach (var scene in scenes)
        {
            problems.AddRange(PitchLintRun.Check(host, scene, scene));
            Assert.True(host.Runtime.Content.Source.TryRead($"scenes/{scene}.json", out var text));
            var pickers = PitchLintRun.Pickers(PitchDocument.Parse(text));
            if (pickers.Count > 0) variants += pickers.Max(p => p.Children) - 1;
        }
        // Remove takes an expected problem off the list, so only new ones fail the test. An entry
        // that was not found is itself reported, but only if its scene is still among the pitches.
        // The text before the first colon must be the scene's name, and an entry without a colon
        // would make the slice throw.
        foreach (var known in KnownProblems)
            if (!problems.Remove(known) && scenes.Contains(known[..known.IndexOf(':')])) problems.Add($"known problem no longer found, remove it from the list: {known}");

        Assert.True(problems.Count == 0, $"{problems.Count} problems in {scenes.Count} scenes and {variants} more variants:\n" + string.Join("\n", problems));
        Assert.True(variants >= 5, $"only {variants} pitches have a second variant");
    }

    [Fact]
    public void EveryDebugToggle_FindsAndSwitchesItsObject_OnEveryPitch()
    {
        using var host = Start(new MemoryContentSource(FolderContentSource.FindDefault()));
        var window = DebugWindow.Open(host.Runtime)!;
        var problems = new List<string>();
        foreach (var scene in Pitches(host))
        {
            // Toggles leave objects switched off, so each pitch is loaded before its round, and
            // one frame runs before anything is looked up.
            host.LoadScene(scene);
            host.Step();
            var runtime = host.Runtime;
            var root = runtime.FindByPath("Root");
            var world = root is null ? null : FirstChildWithPrefix(root, "Cube");
            // The other paths start from the world object, so without it the pitch gets this one
            // problem instead of one for nearly every toggle.
            if (world is null) { problems.Add($"{scene}: no world under Root"); continue; }
            string w = $"Root/{world.Name}";
            // The goal and the defenders are looked up before any toggle runs, so the checks below
            // examine the very objects that were on the pitch beforehand.
            var goal = runtime.FindFirst<Goal>()?.SceneObject;
            var defenders = new List<Defender>();
            runtime.FindAll(defenders);
            // Each entry pairs a toggle with a check that is evaluated only after the toggle has
            // run. A missing object fails its check rather than passing as switched off; for
            // "combine", a missing mesh gives null, and null > 500 is false.
            var toggles = new (string Name, Action Toggle, Func<bool> Done)[]
            {
                ("ground", window.OnToggleGround, () => Off($"{w}/Ground")),
                ("fence", window.OnToggleFence, () => Off($"{w}/Fence")),
                ("goal", window.OnToggleGoal, () => goal is { ActiveSelf: false } && goal.Transform.Parent == world.Transform),
                ("light", window.OnToggleLight, () => window.goLight is { ActiveSelf: false } && window.goLight.Transform.IsChildOf(world.Transform)),
                ("physics", window.OnTogglePhysics, () => Off("Root/level")),
                ("sky", window.OnToggleSky, () => Off($"{w}/SM_Generic_SkyDome")),
                ("combine", window.OnToggleCombine, () => runtime.FindByPath("Scenery") is { } baked && baked.GetComponent<MeshFilter>()?.SharedMesh?.VertexCount > 500),
                // The outfit goes off every defender of the pitch; a pitch without one has nothing to dress.
                ("outfit", window.OnToggleDefender, () => defenders.TrueForAll(d => d.Transform.Find("Stickman_Football/Stickman_07")!.SceneObject.ActiveSelf == false)),
            };
            // The toggles run in the listed order on the same loaded pitch, so each one meets what
            // the earlier ones have already switched off.
            foreach (var (name, toggle, done) in toggles)
            {
                toggle();
                if (!done()) problems.Add($"{scene}: the {name} toggle did not find or switch its object");
            }

            // Reads the object's own flag, not that of its parents, so a switched-off parent does
            // not count as success.
            bool Off(string path) => runtime.FindByPath(path) is { ActiveSelf: false };
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Looks at direct children only and returns the first match in child order, or null. The
    /// caller needs the full name to build its paths, as only the beginning is fixed.
    /// </summary>
    private static SceneObject? FirstChildWithPrefix(SceneObject parent, string prefix)
    {
        for (int i = 0; i < parent.Transform.ChildCount; i++)
            if (parent.Transform.GetChild(i).SceneObject.Name.StartsWith(prefix, StringComparison.Ordinal)) return parent.Transform.GetChild(i).SceneObject;
        return null;
    }

    // Each broken pitch differs from a sound one in one thing, and the lint must name it.
    private const string Ground = """{ "name": "Ground", "layer": "Ground", "position": [0, -0.5, 5], "components": [ { "type": "BoxCollider", "fields": { "size": [14, 1, 40] } } ] }""";
    private const string Ball = """{ "template": "Ball", "position": [0, 0.35, 0] }""";
    private const string Goal = """{ "template": "Goal_Cube_Stone", "position": [0, 0, 20] }""";
    /// <summary>
    /// The side walls stand at x -8 and 8, just beyond the ground's edges at -7 and 7.
    /// </summary>
    private const string Walls = """
        { "template": "OutField", "name": "OutField", "position": [-8, 1, 5], "scale": [2, 6, 44] },
        { "template": "OutField", "name": "OutField (1)", "position": [8, 1, 5], "scale": [2, 6, 44] },
        { "template": "OutField", "name": "OutField (2)", "position": [0, 1, -15.5], "scale": [18, 6, 2] },
        { "template": "OutField", "name": "OutField (3)", "position": [0, 1, 24], "scale": [18, 6, 2] }
        """;
    /// <summary>
    /// Reaches 6.5 to either side of x 0, so a defender at x 2 stands on it and one at x 9 does
    /// not.
    /// </summary>
    private const string Walkable = """{ "name": "Walkable", "position": [0, 0, 5], "components": [ { "type": "NavSurface", "fields": { "size": [13, 39] } } ] }""";

    /// <summary>
    /// The wall case edits the text of Walls, so its search string must match that fragment to the
    /// letter, spaces included; otherwise Replace changes nothing and the pitch stays closed. The
    /// goalkeeper case leaves out Walkable, so there is no walkable ground under him.
    /// </summary>
    public static TheoryData<string, string> BrokenPitches => new()
    {
        { $"{Ground}, {Goal}, {Walls}", "has 0 balls" },
        { $"{Ground}, {Ball}, {Ball}, {Goal}, {Walls}", "has 2 balls" },
        { $"{Ground}, {Ball}, {Walls}", "has 0 goals" },
        { $$"""{{Ground}}, {{Ball}}, {{Walls}}, { "template": "Goal_Cube_Stone", "position": [0, 0, 20], "overrides": [ { "path": "GoalTrigger", "position": [0, 1.1, -1] } ] }""", "GoalTrigger reaches in front of the goal line" },
        { $$"""{{Ground}}, {{Ball}}, {{Walls}}, { "template": "Goal_Cube_Stone", "position": [0, 0, 20], "overrides": [ { "path": "GoalTrigger", "scale": [2, 1, 1] } ] }""", "is not inside the posts and the net" },
        { $$"""{{Ground}}, {{Ball}}, {{Goal}}, {{Walls}}, { "template": "Goal_Cube_Stone", "position": [5, 0, 20] }""", "has 2 goals" },
        { $$"""{{Ground}}, {{Ball}}, {{Goal}}, {{Walls.Replace("\"OutField (1)\", \"position\": [8, 1, 5]", "\"OutField (1)\", \"position\": [8, 1, 20]")}}""", "the ball can roll off the pitch" },
        { $$"""{{Ground}}, {{Ball}}, {{Goal}}, {{Walls}}, {{Walkable}}, { "template": "Defender", "name": "Defender (1)", "position": [9, 0, 10] }""", "Defender 'Defender (1)' at (9, 0, 10) stands off the walkable ground" },
        { $$"""{{Ground}}, {{Ball}}, {{Goal}}, {{Walls}}, { "template": "GoalKeeper", "name": "GoalKeeper", "position": [0, 0, 19.4] }""", "GoalKeeper 'GoalKeeper' at (0, 0, 19.4) stands off the walkable ground" },
        { $$"""{{Ground}}, {{Ball}}, {{Goal}}, {{Walls}}, { "template": "Block_Stone", "name": "Sunk", "position": [30, -12, 0] }""", "'Sunk' (BoxCollider) starts at height -12, below the fall height" },
    };

    [Theory]
    [MemberData(nameof(BrokenPitches))]
    public void BrokenPitch_IsCaught_WithWhatIsWrong(string objects, string expected)
    {
        // One matching message is enough; further problems found on the same pitch do not fail the
        // case.
        var problems = PitchLintRun.Check(FolderContentSource.FindDefault(), Types, $$"""{"objects": [{{objects}}]}""", "Broken");

        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// Guards against false alarms: if the shared fragments raised a problem by themselves, the
    /// broken cases would prove little.
    /// </summary>
    [Fact]
    public void SoundPitch_HasNoProblems()
    {
        var objects = $$"""{{Ground}}, {{Ball}}, {{Goal}}, {{Walls}}, {{Walkable}}, { "template": "Defender", "name": "Defender (1)", "position": [2, 0, 10] }""";

        Assert.Empty(PitchLintRun.Check(FolderContentSource.FindDefault(), Types, $$"""{"objects": [{{objects}}]}""", "Sound"));
    }

    /// <summary>
    /// Builds a fresh registry on each read, so hosts and lint runs do not share one.
    /// </summary>
    private static ContentTypes Types => GameSetup.RegisterTypes(new ContentTypes());

    /// <summary>A host beside a session that plays no levels, so that the ball does not bring in the real one (which would load levels).</summary>
    private static HeadlessHost Start(MemoryContentSource content) => PitchLintRun.Host(content, Types);
}
