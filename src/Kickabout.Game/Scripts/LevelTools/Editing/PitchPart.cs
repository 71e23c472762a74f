using System.Numerics;

namespace Kickabout.Game.Scripts.LevelTools.Editing;

/// <summary>
/// One object of a pitch as the editor lists it: where it is in the file and on the pitch, what
/// it is, and whether it is shown (a layout of a variant that is not the one shown is hidden).
/// </summary>
public sealed record PitchPart(
    NodePath Path,
    string Name,
    string ScenePath,
    PartKind Kind,
    string? Template,
    PalettePart? Palette,
    Vector3 Position,
    float Yaw,
    Vector3 Scale,
    bool Shown)
{
    /// <summary>What the panel calls it: "Block (1) · Block".</summary>
    public string Label => Palette is { } p && p.label != Name ? $"{Name} · {p.label}" : Name;

    public bool CanMove => Kind is PartKind.Part or PartKind.Ball or PartKind.PatrolPoint;

    public bool CanDelete => Kind is PartKind.Part or PartKind.Variant or PartKind.Layout or PartKind.Patrol or PartKind.PatrolPoint or PartKind.Other;

    public bool CanTurn => Kind == PartKind.Part && Palette is not { turns: false };

    public bool CanDuplicate => Kind == PartKind.Part && Palette is { place: not PartPlace.Keeper };
}
