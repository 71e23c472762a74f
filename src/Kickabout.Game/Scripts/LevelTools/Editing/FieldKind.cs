namespace Kickabout.Game.Scripts.LevelTools.Editing;

/// <summary>How the editor's panel shows and edits a field.</summary>
public enum FieldKind
{
    Number,
    Integer,
    Toggle,
    Vector2,
    Vector3,
    /// <summary>One of a fixed set of names (an enumeration).</summary>
    Choice,
    /// <summary>An object template, by name.</summary>
    Template,
    /// <summary>Shown, not edited here (a material, a reference, a list): the file says it.</summary>
    ReadOnly,
}
