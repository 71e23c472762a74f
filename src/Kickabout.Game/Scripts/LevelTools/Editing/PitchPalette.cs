using Kickabout.Engine.Content;

namespace Kickabout.Game.Scripts.LevelTools.Editing;

/// <summary>
/// The pitch editor's palette: the worlds a pitch can be built in and the parts it can place,
/// each a template of <c>content/templates/</c> with the fields its panel shows. Player pitches
/// may place only these parts.
/// </summary>
public sealed class PitchPalette : ConfigAsset
{
    public const string AssetNameDefault = "PitchPalette";

    public List<PaletteWorld> worlds = new();
    public List<PalettePart> parts = new();

    /// <summary>The ball's template (one per pitch, moved, never placed).</summary>
    public string ball = "Ball";

    /// <summary>The playing surface's template, with its width and near line.</summary>
    public string field = "Field";

    /// <summary>Templates a pitch may hold besides the parts and worlds (figures beyond the lines).</summary>
    public string[] extras = [];

    /// <summary>The part that places <paramref name="template"/>, or null.</summary>
    public PalettePart? PartFor(string template)
    {
        foreach (var p in parts)
            if (p.Places(template)) return p;
        return null;
    }

    /// <summary>The index of the world with this template, or -1.</summary>
    public int WorldOf(string template) => worlds.FindIndex(w => w.template == template);

    /// <summary>Every template a pitch built from this palette may name.</summary>
    public HashSet<string> Templates()
    {
        var all = new HashSet<string>(StringComparer.Ordinal) { ball, field };
        foreach (var w in worlds) all.Add(w.template);
        foreach (var p in parts)
        {
            if (p.template.Length > 0) all.Add(p.template);
            foreach (var t in p.worldTemplates) all.Add(t);
        }
        foreach (var e in extras) all.Add(e);
        return all;
    }

    protected override void CheckAuthoredFields(ContentReadContext context)
    {
        if (worlds.Count == 0) context.ErrorAt("worlds", "the palette needs at least one world");
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            if (p.template.Length == 0 && p.worldTemplates.Length != worlds.Count)
                context.ErrorAt($"parts[{i}]", $"'{p.label}' needs a template, or one for each of the {worlds.Count} worlds");
            if (p.baseName.Length == 0) context.ErrorAt($"parts[{i}].baseName", $"'{p.label}' needs a name for what it places");
        }
        foreach (var name in Templates())
            if (!context.Library.HasTemplate(name)) context.Error($"no template named '{name}'");
    }
}
