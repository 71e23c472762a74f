/*
 * Checks the real level content through a headless game whose only addition is a small in-memory
 * session scene. One test reads the database's flags, one loads each named scene by itself, and
 * one lets the level manager play through the sets in order. The host is built anew for each test,
 * so error counts and stored progress start fresh. Problems with single scenes are collected and
 * reported together, so one broken pitch does not hide the next.
 */
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;
using Kickabout.Game.Scripts.Config;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Game.Tests.Levels;

/// <summary>The authored level database under content/config and the pitches it names.</summary>
public sealed class LevelContentTests : IDisposable
{
    private const string DatabaseName = "LevelsDatabase";

    private readonly HeadlessHost _host;

    public LevelContentTests()
    {
        // The in-memory source is laid over the real content folder, so the session scene can
        // refer to the authored database by name.
        var content = new MemoryContentSource(FolderContentSource.FindDefault()).AddScene("Session", """
            {"objects":[{"name":"Session","components":[
              {"type":"LevelManager","fields":{"levelsDatabase":"LevelsDatabase"}},
              {"type":"GameManager","enabled":false,"fields":{"levelManager":{"ref":"Session"}}}]}]}
            """);
        _host = new HeadlessHost(new GameRuntimeOptions
        {
            Content = content,
            Types = GameSetup.RegisterTypes(new ContentTypes()),
            Seed = 3,
            LogToStandardError = false,
        });
    }

    public void Dispose() => _host.Dispose();

    private LevelsDatabase Database => _host.Runtime.Content.GetAsset<LevelsDatabase>(DatabaseName);

    [Fact]
    public void Database_HoldsEveryKindOfLevelSet()
    {
        var db = Database;

        Assert.True(db.levelSets.Count >= 3);
        Assert.All(db.levelSets, s => Assert.True(s is { LevelCount: > 0 }, "every level set has regular scenes"));
        Assert.Contains(db.levelSets, s => !s!.repeatable);
        Assert.Contains(db.levelSets, s => s!.repeatable && s.shuffleStagesIfRepeated);
        Assert.True(db.bonusLevelsEnabled);
        Assert.Contains(db.levelSets, s => db.BonusFlag(s!) == 1);
        Assert.True(db.RepeatableLevelsCount >= 1);
    }

    [Fact]
    public void EveryNamedScene_ExistsAndLoadsCleanly()
    {
        var problems = new List<string>();
        foreach (var set in Database.levelSets)
        {
            // The bonus scene goes last, after the regular ones, and a missing name becomes empty
            // text. Only the last entry may be empty: scenes [P, none] without a bonus give ["P",
            // "", ""], where entry 2 is a problem and entry 3 is skipped.
            var names = set!.scenes.Select(s => s?.name ?? "").Append(set.bonusLevel?.name ?? "").ToList();
            for (int i = 0; i < names.Count; i++)
            {
                var name = names[i];
                if (name.Length == 0)
                {
                    if (i < names.Count - 1) problems.Add($"{set.AssetName}: entry {i + 1} names no scene");
                    continue;
                }
                // The log's count runs on across loads, so each scene is judged by the change
                // during its own load.
                int errors = _host.Runtime.Log.ErrorCount;
                try
                {
                    _host.LoadScene(name);
                    if (_host.Runtime.Log.ErrorCount != errors) problems.Add($"{set.AssetName}: scene '{name}' logged errors while loading");
                }
                catch (ContentLoadException e)
                {
                    problems.Add($"{set.AssetName}: scene '{name}': {e.Message}");
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    [Fact]
    public void AuthoredLevels_PlayThroughTheFirstLoopAndTwoRepeatPasses_WithoutErrors()
    {
        _host.LoadScene("Session");
        var session = _host.Find("Session")!;
        // Without this the first level load would remove the session object, and the level manager
        // with it.
        session.MarkSurviveSceneLoads();
        var levels = session.GetComponent<LevelManager>()!;
        int loads = 0;
        levels.OnSceneLoaded = () => loads++;
        // With 3 sets of which 2 repeat this is 3 + 2 * 2 = 7: levels 0 to 2 are the first loop, 3
        // to 6 the two passes.
        int lastLevel = levels.LevelCount + 2 * Database.RepeatableLevelsCount;

        levels.LoadLevel();
        while (levels.Level < lastLevel)
        {
            int before = loads;
            Assert.True(_host.StepUntil(() => loads > before, maxFrames: 5));
            // Advancing also requests the next load, which the next round of the loop waits for.
            levels.StartNextSubLevel();
        }

        Assert.Equal(0, _host.Runtime.Log.ErrorCount);
        // The total starts at 1 and grows with each advance, and each finished load was followed
        // by one advance. The load requested last is not waited for, so it is missing from the
        // count.
        Assert.Equal(loads + 1, levels.TotalSubLevel);
    }
}
