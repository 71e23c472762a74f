using System.Text.Json;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Diagnostics;
using Kickabout.Engine.Hosting;
using Kickabout.Game.Scripts.Config;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Game.Tests.Levels;

/// <summary>One level set of a test database: its flags, its bonus scene and its regular scenes ("" for an empty entry).</summary>
public sealed record TestLevelSet(bool Repeatable, bool Shuffle, string Bonus, params string[] Scenes);

/// <summary>
/// A game over in-memory content: a level database built from <see cref="TestLevelSet"/>s, one
/// tiny scene per named scene, and a "Session" object (level manager and session controller)
/// that survives scene loads. Preferences live in a temporary data folder, so a restart reads
/// what the last run stored.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    public const string SessionScene = "Session";

    /// <summary>A level set names only scenes with a ball; this one sleeps, as the tests need no play.</summary>
    public const string StandInBall = """{"name":"Ball","active":false,"components":[{"type":"Player"}]}""";
    private readonly MemoryContentSource _content = new();
    private readonly int _seed;

    public LevelFixture(bool bonusLevelsEnabled, params TestLevelSet[] sets)
        : this(bonusLevelsEnabled, seed: 7, sets) { }

    public LevelFixture(bool bonusLevelsEnabled, int seed, params TestLevelSet[] sets)
    {
        _seed = seed;
        DataFolder = Path.Combine(Path.GetTempPath(), "kickabout-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        var setNames = new List<string>();
        for (int i = 0; i < sets.Length; i++)
        {
            var set = sets[i];
            var name = "Set" + i;
            setNames.Add(name);
            var fields = new Dictionary<string, object>
            {
                ["repeatable"] = set.Repeatable,
                ["shuffleStagesIfRepeated"] = set.Shuffle,
                ["bonusLevel"] = new { name = set.Bonus },
                ["scenes"] = set.Scenes.Select(s => new { name = s }).ToArray(),
            };
            _content.AddConfig("levels/" + name, JsonSerializer.Serialize(new { type = "LevelSet", fields }));
            foreach (var scene in set.Scenes.Append(set.Bonus))
                if (scene.Length > 0) _content.AddScene(scene, $$"""{"objects":[{"name":"Marker_{{scene}}"},{{StandInBall}}]}""");
        }
        _content.AddConfig("levels/TestDatabase", JsonSerializer.Serialize(new
        {
            type = "LevelsDatabase",
            fields = new { bonusLevelsEnabled, levelSets = setNames },
        }));
        _content.AddScene(SessionScene, """
            {"objects":[{"name":"Session","components":[
              {"type":"LevelManager","fields":{"levelsDatabase":"TestDatabase"}},
              {"type":"GameManager","enabled":false,"fields":{"levelManager":{"ref":"Session"}}}]}]}
            """);
    }

    public string DataFolder { get; }

    public HeadlessHost Host { get; private set; } = null!;

    public GameRuntime Runtime => Host.Runtime;

    public LevelManager Levels { get; private set; } = null!;

    /// <summary>Error lines logged since the last start.</summary>
    public List<string> Errors { get; } = new();

    /// <summary>Warning lines logged since the last start.</summary>
    public List<string> Warnings { get; } = new();

    /// <summary>Scene names in the order <see cref="LevelManager.OnSceneLoaded"/> reported them.</summary>
    public List<string> Loaded { get; } = new();

    public LevelFixture WithScene(string name, string json)
    {
        _content.AddScene(name, json);
        return this;
    }

    public LevelFixture WithConfig(string name, string json)
    {
        _content.AddConfig(name, json);
        return this;
    }

    /// <summary>Writes prefs.json before the game starts, as a previous run (or a damaged disk) left it.</summary>
    public LevelFixture WithPrefs(string json)
    {
        File.WriteAllText(Path.Combine(DataFolder, "prefs.json"), json);
        return this;
    }

    /// <summary>Starts a game: the level manager restores what is stored. A second call restarts the app.</summary>
    public LevelFixture Start()
    {
        Host?.Dispose();
        Errors.Clear();
        Warnings.Clear();
        Loaded.Clear();
        var logFile = Path.Combine(DataFolder, "kickabout.log");
        File.Delete(logFile);
        Host = new HeadlessHost(new GameRuntimeOptions
        {
            Content = _content,
            Types = GameSetup.RegisterTypes(new ContentTypes()),
            DataFolder = DataFolder,
            Seed = _seed,
            LogToStandardError = false,
        });
        // The store reads prefs.json while the runtime is built, before anyone can listen.
        using (var early = new StreamReader(new FileStream(logFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)))
            for (var line = early.ReadLine(); line is not null; line = early.ReadLine())
                if (line.StartsWith("[error] ", StringComparison.Ordinal)) Errors.Add(line["[error] ".Length..]);
        Host.Runtime.Log.LineWritten += (level, line) =>
        {
            if (level == LogLevel.Error) Errors.Add(line);
            if (level == LogLevel.Warning) Warnings.Add(line);
        };
        Host.LoadScene(SessionScene);
        var session = Host.Find("Session")!;
        session.MarkSurviveSceneLoads();
        Levels = session.GetComponent<LevelManager>()!;
        Levels.OnSceneLoaded = () => Loaded.Add(Runtime.Scenes.ActiveScene!.Name);
        return this;
    }

    public LevelsDatabase Database => Levels.levelsDatabase!;

    /// <summary>Runs frames until the level manager reports one more loaded scene; returns its name.</summary>
    public string WaitForLoad()
    {
        int before = Loaded.Count;
        Assert.True(Host.StepUntil(() => Loaded.Count > before, maxFrames: 10), "the requested scene never finished loading");
        Host.Step(); // objects destroyed by the load leave at the end of a frame
        return Loaded[^1];
    }

    /// <summary>The first load of a session (its first frame, or a retry).</summary>
    public string Load()
    {
        Levels.LoadLevel();
        return WaitForLoad();
    }

    /// <summary>Continue or skip: advance and load.</summary>
    public string Next()
    {
        Levels.StartNextSubLevel();
        return WaitForLoad();
    }

    public string StoredText(string key) => Runtime.Prefs.GetString(key, "<absent>");

    public void Dispose()
    {
        Host?.Dispose();
        try { Directory.Delete(DataFolder, recursive: true); }
        catch (IOException) { }
    }
}
