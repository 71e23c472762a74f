using Kickabout.Engine.Content;

namespace Kickabout.Game.Scripts.Config;

/// <summary>One level: a short ordered run of sub-level scenes, and an optional bonus scene after them.</summary>
public sealed class LevelSet : ConfigAsset
{
    /// <summary>Played again in the repeat loop once every level has been played.</summary>
    public bool repeatable;

    /// <summary>In the repeat loop, the regular scenes come in a random order instead of the authored one.</summary>
    public bool shuffleStagesIfRepeated;

    /// <summary>The bonus sub-level after the regular ones; an empty name means none.</summary>
    public Scene? bonusLevel;

    /// <summary>The regular sub-level scenes in authored order.</summary>
    public List<Scene?> scenes = new();

    /// <summary>The number of regular scenes; the bonus scene is not counted.</summary>
    public int LevelCount => scenes?.Count ?? 0;

    /// <summary>True when a bonus scene is named (whether bonus levels are switched on is the database's call).</summary>
    public bool HasBonusScene => !Scene.IsEmpty(bonusLevel);

    /// <summary>The regular scene at 0-based position <paramref name="levelNum"/>; callers keep it inside the list.</summary>
    public Scene? GetLevel(int levelNum) => scenes[levelNum];

    /// <summary>
    /// Every named scene must exist and hold a ball: a pitch without one could never end, and a
    /// missing one would leave the session waiting. An empty name is left to the level manager,
    /// which reports it and moves on.
    /// </summary>
    protected override void CheckAuthoredFields(ContentReadContext context)
    {
        // The repeat loop would store an empty order for a level set without scenes.
        if (LevelCount == 0) context.ErrorAt("scenes", "a level set needs at least one scene");
        if (scenes is not null)
            for (int i = 0; i < scenes.Count; i++) CheckScene(context, scenes[i], $"scenes[{i}].name");
        CheckScene(context, bonusLevel, "bonusLevel.name");
    }

    private static void CheckScene(ContentReadContext context, Scene? scene, string field)
    {
        if (Scene.IsEmpty(scene)) return;
        var name = scene!.name!;
        try
        {
            if (!context.Library.HasScene(name))
                context.ErrorAt(field, $"no scene named '{name}'");
            else if (!context.Library.SceneUses(name, typeof(Gameplay.Player)))
                context.ErrorAt(field, $"the scene '{name}' ({context.Library.Source.Describe($"scenes/{name}.json")}) holds no ball (a {nameof(Gameplay.Player)} component), so it could never be won or lost");
        }
        catch (ContentLoadException e)
        {
            context.ErrorAt(field, $"the scene '{name}' does not load: {e.Message}");
        }
    }
}
