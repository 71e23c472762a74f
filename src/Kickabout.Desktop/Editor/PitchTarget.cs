namespace Kickabout.Desktop.Editor;

/// <summary>
/// Where a pitch being edited is saved: a scene of the game's content (a developer's pitch of
/// a level set, under <c>content/scenes/</c>), a player's pitch of the data folder, or nowhere
/// yet (a new pitch: saving asks for a name and makes it a player's pitch).
/// </summary>
internal sealed record PitchTarget(string Title, string? ContentScene, string? PlayerName)
{
    public static PitchTarget New => new("New pitch", null, null);

    public static PitchTarget Content(string scene) => new(scene, scene, null);

    public static PitchTarget Player(string name) => new(name, null, name);

    public bool IsNew => ContentScene is null && PlayerName is null;
}
