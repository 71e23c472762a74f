namespace Kickabout.Engine.Content;

/// <summary>
/// Marks a non-public field that authored content may set by name. <paramref name="name"/> gives it
/// another authored name, so a property's backing field can be authored as
/// <c>[field: Authored("text")] public string Text { get; set; }</c>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute(string? name = null) : Attribute
{
    /// <summary>The name content uses for the field; the field's own name when null.</summary>
    public string? Name { get; } = name;
}
