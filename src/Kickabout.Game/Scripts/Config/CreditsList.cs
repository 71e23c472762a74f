using Kickabout.Engine.Content;

namespace Kickabout.Game.Scripts.Config;

/// <summary>
/// What the credits screen lists, authored in content/config/Credits.json: the code the game
/// ships with (whose licence texts are in THIRD-PARTY-NOTICES.txt) and the assets (whose licences
/// lie beside them).
/// </summary>
public sealed class CreditsList : ConfigAsset
{
    public const string FileName = "Credits";

    /// <summary>The libraries, the game's own code first.</summary>
    public List<CreditEntry> code = new();

    /// <summary>The fonts, sounds, textures and the icon.</summary>
    public List<CreditEntry> assets = new();

    /// <summary>The last line: where the full licence texts are.</summary>
    public string footer = "";
}
