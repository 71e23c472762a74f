using System.Text.Json.Nodes;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Diagnostics;
using Kickabout.Engine.Hosting;
using Kickabout.Game.Scripts.Gameplay;

namespace Kickabout.Game.Scripts.LevelTools.Editing;

/// <summary>
/// Runs the pitch lint on a pitch the way the content check does, for a pitch of the content and
/// for one that is not in it (one being edited, a player's own): it is loaded on a headless host
/// beside a session that plays no levels, once for each layout of its variant pickers, and every
/// load error, logged error and lint finding is named.
/// </summary>
public static class PitchLintRun
{
    /// <summary>The scene name a pitch given as text is loaded under.</summary>
    public const string SceneName = "PitchUnderCheck";

    private const string Session = """{"objects":[{"name":"Session","components":[{"type":"GameManager","enabled":false}]}]}""";

    /// <summary>
    /// A headless host for linting pitches of <paramref name="content"/>: a session that plays no
    /// levels stands by (so that a ball does not bring in the game's own, which would load the levels).
    /// </summary>
    public static HeadlessHost Host(IContentSource content, ContentTypes types)
    {
        var source = content as MemoryContentSource ?? new MemoryContentSource(content);
        source.AddScene("LintSession", Session);
        var host = new HeadlessHost(new GameRuntimeOptions { Content = source, Types = types, Seed = 1, LogToStandardError = false });
        host.LoadScene("LintSession");
        host.Find("Session")!.MarkSurviveSceneLoads();
        return host;
    }

    /// <summary>Every problem of the pitch <paramref name="text"/>, each prefixed with <paramref name="label"/> (and its layout); empty when it has none.</summary>
    public static List<string> Check(IContentSource content, ContentTypes types, string text, string label)
    {
        using var host = Host(new MemoryContentSource(content).AddScene(SceneName, text), types);
        return Check(host, SceneName, label);
    }

    /// <summary>Every problem of the scene <paramref name="scene"/> of the host's content, each prefixed with <paramref name="label"/> (and its layout).</summary>
    public static List<string> Check(HeadlessHost host, string scene, string label)
    {
        var runtime = host.Runtime;
        List<(string Name, int Children)> pickers;
        try
        {
            if (!runtime.Content.Source.TryRead($"scenes/{scene}.json", out var text)) return [$"{label}: there is no scene '{scene}'"];
            pickers = Pickers(PitchDocument.Parse(text));
        }
        catch (PitchFormatException e)
        {
            return [$"{label}: {e.Message}"];
        }
        var errors = new List<string>();
        void Collect(LogLevel level, string line) { if (level == LogLevel.Error) errors.Add(line); }
        runtime.Log.LineWritten += Collect;
        var problems = new List<string>();
        try
        {
            // Each layout of the pickers in turn, all of them on their first, second, ... child together.
            for (int layout = 0; layout == 0 || pickers.Exists(p => p.Children > layout); layout++)
            {
                var at = layout == 0 ? label : $"{label} (layout {layout + 1})";
                runtime.Prefs.SetString(PickOneRandomChild.RandomChildKey, string.Join(";", pickers.ConvertAll(p => $"{p.Name}:{Math.Min(layout, p.Children - 1)}")));
                errors.Clear();
                try
                {
                    host.LoadScene(scene);
                }
                catch (ContentLoadException e)
                {
                    problems.Add($"{at}: does not load: {e.Message}");
                    return problems;
                }
                problems.AddRange(PitchLint.Check(runtime, at));
                foreach (var e in errors) problems.Add($"{at}: logged an error: {e}");
            }
        }
        finally
        {
            runtime.Log.LineWritten -= Collect;
        }
        return problems;
    }

    /// <summary>The variant pickers of a pitch by name, with their number of layouts.</summary>
    public static List<(string Name, int Children)> Pickers(PitchDocument document)
    {
        var pickers = new List<(string, int)>();
        foreach (var (_, node) in document.Walk())
            if (PitchNodes.Component(node, "PickOneRandomChild") is not null && PitchNodes.Text(node["name"]) is { } name)
                pickers.Add((name, node["children"] is JsonArray c ? c.Count : 0));
        return pickers;
    }
}
