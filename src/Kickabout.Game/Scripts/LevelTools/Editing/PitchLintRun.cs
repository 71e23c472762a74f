using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Diagnostics;
using Kickabout.Engine.Hosting;
using Kickabout.Game.Scripts.Gameplay;

namespace Kickabout.Game.Scripts.LevelTools.Editing;

/// <summary>
/// Runs the pitch lint on a pitch that is not in the content (one being edited, a player's own):
/// it is loaded on a headless host of its own, beside a session that plays no levels, once for
/// each layout of its variant pickers, and every load error, logged error and lint finding is
/// named.
/// </summary>
public static class PitchLintRun
{
    /// <summary>The scene name the pitch is loaded under.</summary>
    public const string SceneName = "PitchUnderCheck";

    private const string Session = """{"objects":[{"name":"Session","components":[{"type":"GameManager","enabled":false}]}]}""";

    /// <summary>Every problem of the pitch <paramref name="text"/>, each prefixed with <paramref name="label"/> (and its layout); empty when it has none.</summary>
    public static List<string> Check(IContentSource content, ContentTypes types, string text, string label)
    {
        var source = new MemoryContentSource(content).AddScene("LintSession", Session).AddScene(SceneName, text);
        using var host = new HeadlessHost(new GameRuntimeOptions { Content = source, Types = types, Seed = 1, LogToStandardError = false });
        host.LoadScene("LintSession");
        host.Find("Session")!.MarkSurviveSceneLoads();
        var errors = new List<string>();
        host.Runtime.Log.LineWritten += (level, line) => { if (level == LogLevel.Error) errors.Add(line); };

        var problems = new List<string>();
        List<(string Name, int Children)> pickers;
        try
        {
            pickers = Pickers(PitchDocument.Parse(text));
        }
        catch (PitchFormatException e)
        {
            return [$"{label}: {e.Message}"];
        }
        for (int layout = 0; layout == 0 || pickers.Exists(p => p.Children > layout); layout++)
        {
            var at = layout == 0 ? label : $"{label} (layout {layout + 1})";
            host.Runtime.Prefs.SetString(PickOneRandomChild.RandomChildKey, string.Join(";", pickers.ConvertAll(p => $"{p.Name}:{Math.Min(layout, p.Children - 1)}")));
            errors.Clear();
            try
            {
                host.LoadScene(SceneName);
            }
            catch (ContentLoadException e)
            {
                problems.Add($"{at}: does not load: {e.Message}");
                return problems;
            }
            problems.AddRange(PitchLint.Check(host.Runtime, at));
            foreach (var e in errors) problems.Add($"{at}: logged an error: {e}");
        }
        return problems;
    }

    /// <summary>The variant pickers of a pitch by name, with their number of layouts.</summary>
    public static List<(string Name, int Children)> Pickers(PitchDocument document)
    {
        var pickers = new List<(string, int)>();
        foreach (var (_, node) in document.Walk())
            if (PitchNodes.Component(node, "PickOneRandomChild") is not null && PitchNodes.Text(node["name"]) is { } name)
                pickers.Add((name, node["children"] is System.Text.Json.Nodes.JsonArray c ? c.Count : 0));
        return pickers;
    }
}
