namespace Kickabout.Game.Scripts.Config;

/// <summary>One line of the credits: a library or an asset, what it does in the game and its licence.</summary>
public sealed class CreditEntry
{
    /// <summary>The library's or the asset's name ("Jitter2", "Lato").</summary>
    public string name = "";

    /// <summary>What it does here ("physics", "the font").</summary>
    public string role = "";

    /// <summary>Its licence, short ("MIT", "SIL Open Font License 1.1").</summary>
    public string licence = "";

    /// <summary>The licence file shipped with it, as the release folder names it; empty when its text is in the notices.</summary>
    public string file = "";
}
