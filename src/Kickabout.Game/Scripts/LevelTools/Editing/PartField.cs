using System.Text.Json.Nodes;

namespace Kickabout.Game.Scripts.LevelTools.Editing;

/// <summary>
/// A field of a part as the editor's panel shows it: where it lives (the object inside the part,
/// the component, the authored name), how it is edited, the range it may take, its value now and
/// whether the pitch sets it or the template does.
/// </summary>
public sealed record PartField(
    string ObjectPath,
    string Component,
    string Name,
    string Label,
    FieldKind Kind,
    float? Min,
    float? Max,
    float Step,
    IReadOnlyList<string> Choices,
    JsonNode? Value,
    bool IsSet,
    bool FromPalette)
{
    /// <summary>"Hole.size", "Lane/CarSpawner.speed": how the palette and the messages name it.</summary>
    public string Key => ObjectPath.Length == 0 ? $"{Component}.{Name}" : $"{ObjectPath}/{Component}.{Name}";
}
