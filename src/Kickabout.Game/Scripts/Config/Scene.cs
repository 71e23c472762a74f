namespace Kickabout.Game.Scripts.Config;

/// <summary>One playable scene of a level set, named as the content folder names it.</summary>
public sealed class Scene
{
    /// <summary>The scene to load; empty or absent marks an authoring error that the level manager reports.</summary>
    public string? name;

    /// <summary>True when this entry names no scene.</summary>
    public static bool IsEmpty(Scene? scene) => string.IsNullOrEmpty(scene?.name);

    public override string ToString() => name ?? "";
}
