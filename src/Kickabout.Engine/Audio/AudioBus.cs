namespace Kickabout.Engine.Audio;

/// <summary>Which volume a sound follows: the player sets music and effects apart.</summary>
public enum AudioBus
{
    /// <summary>Kicks, goals, cheers and the other sounds of play.</summary>
    Effects,
    /// <summary>Music and the crowd's murmur under the game.</summary>
    Music,
}
