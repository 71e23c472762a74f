using Kickabout.Engine.Content;

namespace Kickabout.Game.Scripts.Config;

/// <summary>Fixed settings of the build, authored in content/config/GameSettings.json.</summary>
public sealed class GameSettings : ConfigAsset
{
    public const string FileName = "GameSettings";

    /// <summary>The privacy-policy web page.</summary>
    public string privacyUrl = "";
}
