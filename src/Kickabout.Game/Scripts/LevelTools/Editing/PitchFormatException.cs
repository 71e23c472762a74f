namespace Kickabout.Game.Scripts.LevelTools.Editing;

/// <summary>A text that is not a pitch file; the message says why, for a person to read.</summary>
public sealed class PitchFormatException(string message) : Exception(message);
