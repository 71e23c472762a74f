namespace Kickabout.Game.Scripts.LevelTools.Editing;

/// <summary>A pitch of the data folder's <c>pitches/</c>: its name, its file, and why it cannot be played (null when it can).</summary>
public sealed record PlayerPitch(string Name, string File, string? Problem)
{
    /// <summary>The scene name it is loaded under.</summary>
    public string SceneName => PlayerPitches.ScenePrefix + Name;
}
