using Kickabout.Engine;
using Kickabout.Engine.Content;
using Kickabout.Engine.Hosting;
using Kickabout.Game.Config;

namespace Kickabout.Game.Tests.Content;

/// <summary>Every sub-level of the level database, and every world's showcase, has what a pitch needs.</summary>
public sealed class PitchLintTests
{
    private const string Session = """
        {"objects":[{"name":"Session","components":[{"type":"GameManager","enabled":false}]}]}
        """;

    /// <summary>Problems of today's pitches that are known and left for later work. A line here that no longer comes up must go.</summary>
    private static readonly string[] KnownProblems = [];

    [Fact]
    public void EverySubLevel_AndEveryShowcase_HasWhatAPitchNeeds()
    {
        using var host = Start(new MemoryContentSource(FolderContentSource.FindDefault()));
        var scenes = new List<string>();
        foreach (var set in host.Runtime.Content.GetAsset<LevelsDatabase>("LevelsDatabase").levelSets)
        {
            foreach (var s in set!.scenes) if (!Scene.IsEmpty(s)) scenes.Add(s!.name!);
            if (set.HasBonusScene) scenes.Add(set.bonusLevel!.name!);
        }
        foreach (var name in host.Runtime.Content.SceneNames())
            if (name.EndsWith("_Showcase", StringComparison.Ordinal)) scenes.Add(name);
        Assert.Contains("World_Temple_Showcase", scenes);

        var problems = new List<string>();
        foreach (var scene in scenes.Distinct()) problems.AddRange(Lint(host, scene));
        foreach (var known in KnownProblems)
            if (!problems.Remove(known) && scenes.Contains(known[..known.IndexOf(':')])) problems.Add($"known problem no longer found, remove it from the list: {known}");

        Assert.True(problems.Count == 0, $"{problems.Count} problems in {scenes.Count} scenes:\n" + string.Join("\n", problems));
    }

    // Each broken pitch differs from a sound one in one thing, and the lint must name it.
    private const string Ground = """{ "template": "Turf", "position": [0, 0, 5], "scale": [14, 1, 40] }""";
    private const string Ball = """{ "template": "Ball", "position": [0, 0.35, 0] }""";
    private const string Goal = """{ "template": "Goal_Cube_Stone", "position": [0, 0, 20] }""";
    private const string Walls = """
        { "template": "OutField", "name": "OutField", "position": [-8, 1, 5], "scale": [2, 6, 44] },
        { "template": "OutField", "name": "OutField (1)", "position": [8, 1, 5], "scale": [2, 6, 44] },
        { "template": "OutField", "name": "OutField (2)", "position": [0, 1, -15.5], "scale": [18, 6, 2] },
        { "template": "OutField", "name": "OutField (3)", "position": [0, 1, 24], "scale": [18, 6, 2] }
        """;
    private const string Walkable = """{ "name": "Walkable", "position": [0, 0, 5], "components": [ { "type": "NavSurface", "fields": { "size": [13, 39] } } ] }""";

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
        using var host = Start(new MemoryContentSource(FolderContentSource.FindDefault()).AddScene("Broken", $$"""{"objects": [{{objects}}]}"""));

        var problems = Lint(host, "Broken");

        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void SoundPitch_HasNoProblems()
    {
        var objects = $$"""{{Ground}}, {{Ball}}, {{Goal}}, {{Walls}}, {{Walkable}}, { "template": "Defender", "name": "Defender (1)", "position": [2, 0, 10] }""";
        using var host = Start(new MemoryContentSource(FolderContentSource.FindDefault()).AddScene("Sound", $$"""{"objects": [{{objects}}]}"""));

        Assert.Empty(Lint(host, "Sound"));
    }

    private static HeadlessHost Start(MemoryContentSource content)
    {
        var host = new HeadlessHost(new GameRuntimeOptions
        {
            Content = content.AddScene("LintSession", Session),
            Types = GameSetup.RegisterTypes(new ContentTypes()),
            Seed = 1,
            LogToStandardError = false,
        });
        // A session before the pitch, so the ball does not bring in the real one (which would load levels).
        host.LoadScene("LintSession");
        host.Find("Session")!.MarkSurviveSceneLoads();
        return host;
    }

    private static List<string> Lint(HeadlessHost host, string scene)
    {
        try
        {
            host.LoadScene(scene);
        }
        catch (ContentLoadException e)
        {
            return [$"{scene}: does not load: {e.Message}"];
        }
        return PitchLint.Check(host.Runtime, scene);
    }
}
