namespace Kickabout.Engine.Content;

/// <summary>Marks a non-public field that authored content may set by name.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute;
