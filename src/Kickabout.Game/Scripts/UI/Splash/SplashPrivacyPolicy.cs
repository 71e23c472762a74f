/*
 * Keeps the consent toggle in the preferences as 1 or 0, restores it on the first frame, and opens
 * the policy page at the address held in the game settings.
 */
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Platform;
using Kickabout.Engine.UI;
using Kickabout.Game.Scripts.Config;

namespace Kickabout.Game.Scripts.UI.Splash;

/// <summary>The privacy consent: a toggle whose state is stored, and a link to the privacy policy.</summary>
public sealed class SplashPrivacyPolicy : Behaviour
{
    public const string ToggleValueKey = "SplashPrivacyPolicyToggle";

    public UiToggle? toggle;

    /// <summary>The privacy-policy web page, from the build's settings.</summary>
    public string PrivacyUrl
    {
        get
        {
            try
            {
                return Runtime.Content.GetAsset<GameSettings>(GameSettings.FileName).privacyUrl;
            }
            catch (ContentLoadException e)
            {
                // A settings asset that fails to load is logged and gives an empty address, so
                // this exception does not reach the link's click handler.
                Runtime.Log.Error($"The privacy-policy address is not set: {e.Message}");
                return "";
            }
        }
    }

    protected override void OnFirstFrame()
    {
        // With nothing stored, the default of 1 turns the toggle on; only a stored 0 turns it off.
        if (toggle is not null) toggle.IsOn = Runtime.Prefs.GetInt(ToggleValueKey, 1) != 0;
    }

    public void OnClickLink() =>
        WebAddress.Open(Runtime, PrivacyUrl, Runtime.Content.Source.Describe($"config/{GameSettings.FileName}.json") + ", field 'privacyUrl'");

    public void OnClickToggle(bool value) => Runtime.Prefs.SetInt(ToggleValueKey, value ? 1 : 0);
}
