using System.Numerics;

namespace Kickabout.Game.Scripts.LevelTools.Editing;

/// <summary>One part of the editor's palette: a template to place, where it goes, and the fields its panel shows.</summary>
public sealed class PalettePart
{
    public string label = "";

    /// <summary>The template placed; empty when it depends on the world (<see cref="worldTemplates"/>).</summary>
    public string template = "";

    /// <summary>The template in each world, in the order of the palette's worlds (a block of each world's stone).</summary>
    public string[] worldTemplates = [];

    /// <summary>The name a placed part gets; copies are numbered after it ("Block (1)").</summary>
    public string baseName = "";

    public PartPlace place = PartPlace.Level;

    /// <summary>The height its origin is placed at, and the rotation it is placed with.</summary>
    public float height;
    public Vector3 rotation;

    /// <summary>Its scale is its size: the panel shows it.</summary>
    public bool sized;

    /// <summary>It stands on the turf: its height is half its size's.</summary>
    public bool stands;

    /// <summary>Every one is numbered, the first too ("Defender (1)"), as patrols name them.</summary>
    public bool numbered;

    /// <summary>It turns on the ground (a handle for its yaw).</summary>
    public bool turns = true;

    /// <summary>What to know when placing it, one line.</summary>
    public string hint = "";

    public List<PaletteField> fields = new();

    /// <summary>The template in the world at <paramref name="world"/> (the palette's order).</summary>
    public string TemplateIn(int world) =>
        worldTemplates.Length == 0 ? template : worldTemplates[Math.Clamp(world, 0, worldTemplates.Length - 1)];

    /// <summary>Whether <paramref name="name"/> is this part's template in some world.</summary>
    public bool Places(string name) => template == name || Array.IndexOf(worldTemplates, name) >= 0;
}
