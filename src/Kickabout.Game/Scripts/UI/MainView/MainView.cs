using Kickabout.Engine.Core;
using Kickabout.Engine.UI;

namespace Kickabout.Game.Scripts.UI.MainView;

/// <summary>The screen before play: the Play button, the player's own pitches (and hidden shop, no-ads, coins, keys and settings).</summary>
public sealed class MainView : Behaviour
{
    public KeysView? keysView;
    public CoinsView? coinsView;
    public SettingsView? settingsView;
    public UiButton? btnBallShop;
    public UiButton? btnNoAds;
    public UiButton? btnPlay;
    public UiButton? btnMyPitches;
    public MyPitchesView? myPitchesView;

    /// <summary>Invoked on a Play click; set by the screen manager.</summary>
    [Engine.Content.NotAuthored] public Action? OnClickPlay;

    protected override void OnCreated()
    {
        btnBallShop?.OnClick.AddListener(OnClickBtnBallShop);
        btnNoAds?.OnClick.AddListener(OnClickBtnNoAds);
        btnPlay?.OnClick.AddListener(OnClickBtnPlay);
        btnMyPitches?.OnClick.AddListener(OnClickBtnMyPitches);
        keysView?.SceneObject.SetActive(false);
        coinsView?.SceneObject.SetActive(false);
        settingsView?.SceneObject.SetActive(false);
        btnBallShop?.SceneObject.SetActive(false);
        btnNoAds?.SceneObject.SetActive(false);
    }

    public void SetData() { }

    public void OnClickBtnBallShop() { }

    public void OnClickBtnNoAds() { }

    public void OnClickBtnPlay() => OnClickPlay?.Invoke();

    public void OnClickBtnMyPitches() => myPitchesView?.Open();
}
