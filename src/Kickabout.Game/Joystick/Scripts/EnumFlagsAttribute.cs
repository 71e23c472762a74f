namespace Kickabout.Game.Joystick.Scripts;

/// <summary>An editor hint: show an enum field as a set of flags. No run-time behaviour.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EnumFlagsAttribute : Attribute;
