namespace Kickabout.Engine.Content;

/// <summary>Marks a public field that authored content may not set (run-time state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotAuthoredAttribute : Attribute;
