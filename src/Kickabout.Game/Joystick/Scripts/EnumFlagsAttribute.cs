namespace Kickabout.Game.Controls;

/// <summary>An editor hint: show an enum field as a set of flags. No run-time behaviour.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EnumFlagsAttribute : Attribute;
