namespace Kickabout.Game.Scripts.LevelTools.Editing;

/// <summary>
/// A field the editor's panel shows for a part: <c>"Component.field"</c> on the part itself or
/// <c>"Child/Component.field"</c> on an object inside it, with the range its slider runs over
/// (inside the range the content loader takes).
/// </summary>
public sealed class PaletteField
{
    public string field = "";

    /// <summary>What the panel calls it; the field's own name when empty.</summary>
    public string label = "";

    public float min;
    public float max;

    /// <summary>The step of a drag, an arrow key and the grid; 0 for a tenth of the range.</summary>
    public float step;

    /// <summary>The object path inside the part ("" for the part itself).</summary>
    public string ObjectPath => Split().Path;

    /// <summary>The component type.</summary>
    public string Component => Split().Component;

    /// <summary>The field's authored name.</summary>
    public string Name => Split().Name;

    public string Label => label.Length > 0 ? label : Name;

    private (string Path, string Component, string Name) Split()
    {
        var text = this.field;
        int slash = text.LastIndexOf('/');
        var path = slash < 0 ? "" : text[..slash];
        var rest = text[(slash + 1)..];
        int dot = rest.IndexOf('.');
        return dot < 0 ? (path, "", rest) : (path, rest[..dot], rest[(dot + 1)..]);
    }
}
