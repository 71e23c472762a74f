using Kickabout.Engine.Content;

namespace Kickabout.Game.Scripts.LevelTools.Editing;

/// <summary>
/// The game's content with the player's pitches beside it: the scene <c>pitches/NAME</c> is the
/// data folder's <c>pitches/NAME.json</c>, read through the <see cref="PitchGuard"/>, which
/// refuses it with its reason (a <see cref="ContentLoadException"/>) when it may not be played.
/// Every other file is the content's. The pitches are not listed among the content's scenes.
/// </summary>
public sealed class PlayerPitchSource : IContentSource
{
    private readonly IContentSource _content;
    private IReadOnlySet<string>? _templates;

    public PlayerPitchSource(IContentSource content, PlayerPitches pitches)
    {
        _content = content;
        Pitches = pitches;
    }

    public PlayerPitches Pitches { get; }

    /// <summary>The game's content the pitches sit beside.</summary>
    public IContentSource Content => _content;

    public string? FolderRoot => _content.FolderRoot;

    /// <summary>The templates a player's pitch may place (the palette's); until they are given, every player's pitch is refused.</summary>
    public void Allow(IReadOnlySet<string> templates) => _templates = templates;

    public bool TryRead(string relativePath, out string text)
    {
        if (PitchName(relativePath) is not { } name) return _content.TryRead(relativePath, out text);
        if (_templates is null) throw new ContentLoadException($"{Describe(relativePath)}: player pitches cannot be opened before the editor's palette is read");
        if (!File.Exists(Pitches.FileOf(name)))
        {
            text = "";
            return false;
        }
        var problem = Pitches.Read(name, _templates, out text);
        if (problem is not null) throw new ContentLoadException($"{Describe(relativePath)}: this pitch cannot be played: {problem}");
        return true;
    }

    public bool Exists(string relativePath) =>
        PitchName(relativePath) is { } name ? File.Exists(Pitches.FileOf(name)) : _content.Exists(relativePath);

    public IEnumerable<string> List(string folder, string extension) => _content.List(folder, extension);

    public string Describe(string relativePath) =>
        PitchName(relativePath) is { } name ? Pitches.FileOf(name) : _content.Describe(relativePath);

    /// <summary>The pitch name of <c>scenes/pitches/NAME.json</c>, or null for any other path.</summary>
    private static string? PitchName(string relativePath)
    {
        const string prefix = "scenes/" + PlayerPitches.ScenePrefix;
        if (!relativePath.StartsWith(prefix, StringComparison.Ordinal) || !relativePath.EndsWith(".json", StringComparison.Ordinal)) return null;
        return PlayerPitches.NameOfScene(relativePath["scenes/".Length..^".json".Length]);
    }
}
