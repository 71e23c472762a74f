using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Game.Scripts.LevelTools.Editing;

namespace Kickabout.Desktop.Hosting;

/// <summary>
/// What a run plays from: the game's content folder, the player's own pitches beside it (the
/// data folder's <c>pitches/</c>), and a layer in memory on top, into which the pitch editor lays
/// the pitch it edits. The player's pitches open once the palette says which parts they may hold
/// (<see cref="Attach"/>).
/// </summary>
public sealed class GameContent : IContentSource
{
    private GameContent(FolderContentSource folder, PlayerPitchSource players, MemoryContentSource layer)
    {
        Folder = folder;
        Players = players;
        Layer = layer;
    }

    public FolderContentSource Folder { get; }

    public PlayerPitchSource Players { get; }

    public MemoryContentSource Layer { get; }

    public PlayerPitches Pitches => Players.Pitches;

    public static GameContent Open(FolderContentSource folder, string dataFolder)
    {
        var players = new PlayerPitchSource(folder, new PlayerPitches(dataFolder));
        return new GameContent(folder, players, new MemoryContentSource(players));
    }

    /// <summary>Lets the player's pitches open in <paramref name="runtime"/>: they may hold the parts of its palette.</summary>
    public void Attach(GameRuntime runtime)
    {
        try
        {
            Players.Allow(runtime.Content.GetAsset<PitchPalette>(PitchPalette.AssetNameDefault).Templates());
        }
        catch (ContentLoadException e)
        {
            runtime.Log.Error($"The pitch editor's palette does not load, so no player's pitch can be opened: {e.Message}");
        }
    }

    public bool TryRead(string relativePath, out string text) => Layer.TryRead(relativePath, out text);

    public bool Exists(string relativePath) => Layer.Exists(relativePath);

    public IEnumerable<string> List(string folder, string extension) => Layer.List(folder, extension);

    public string Describe(string relativePath) => Layer.Describe(relativePath);

    public string? FolderRoot => Folder.Root;
}
