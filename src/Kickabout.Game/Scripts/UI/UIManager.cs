using Kickabout.Engine.Core;
using Kickabout.Game.Scripts.Global;
using Kickabout.Game.Scripts.Interface;
using Kickabout.Game.Scripts.UI.ShopView;

namespace Kickabout.Game.Scripts.UI;

/// <summary>
/// Switches the main, gameplay and result screens (exactly one shows after any switch, none while
/// the loading overlay goes), raises and lowers the loading overlay, and forwards the screens' buttons to the session.
/// </summary>
public sealed class UIManager : Behaviour
{
    // Each screen's folder is a namespace named like its view, which hides the view's own name here.
    public LoadingView.LoadingView? loadingView;
    public MainView.MainView? mainView;
    public GameplayView.GameplayView? gameplay;
    public GameResultView.GameResultView? gameResultView;
    public BallShopView? ballShopView;
    public ChestRoomView.ChestRoomView? chestRoomView;

    public IUIDelegate? Deletage { get; set; }

    protected override void OnCreated()
    {
        if (mainView is not null) mainView.OnClickPlay = OnClickPlay;
        ballShopView?.SceneObject.SetActive(false);
        chestRoomView?.SceneObject.SetActive(false);
    }

    public void SetDelegate(IUIDelegate uiDelegate)
    {
        Deletage = uiDelegate;
        if (gameResultView is not null) gameResultView.Deletage = uiDelegate;
    }

    public void ShowLoadingView() => loadingView?.Show();

    /// <summary>
    /// Lowers the loading overlay. The screen it covered belongs to the last pitch (its result, its
    /// gameplay screen) and goes with it, so that the new pitch shows alone as the overlay fades,
    /// until its main screen comes in.
    /// </summary>
    public void HideLoadingView()
    {
        loadingView?.Hide();
        Switch(main: false, play: false, result: false);
    }

    public void ShowMainView() => Switch(main: true, play: false, result: false);

    public void ShowGameplayView() => Switch(main: false, play: true, result: false);

    public void ShowGameResult(GameResult result)
    {
        Switch(main: false, play: false, result: true);
        gameResultView?.ShowResult(result);
    }

    public void SetLevel(int level, int subLevel, int subLevelCount) => gameplay?.SetLevel(level, subLevel, subLevelCount);

    /// <summary>Names the pitch on the gameplay screen instead of the level (a pitch outside the levels).</summary>
    public void SetPitchTitle(string title) => gameplay?.SetTitle(title);

    public void OnClickPlay() => Deletage?.OnPlay();

    private void Switch(bool main, bool play, bool result)
    {
        mainView?.SceneObject.SetActive(main);
        gameplay?.SceneObject.SetActive(play);
        gameResultView?.SceneObject.SetActive(result);
    }
}
