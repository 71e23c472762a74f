using Kickabout.Engine;
using Kickabout.Engine.UI;

namespace Kickabout.Game.UI;

/// <summary>The screen after play: the success or the failure panel, with Continue, Skip and Retry.</summary>
public sealed class GameResultView : Behaviour
{
    public SceneObject? goSuccess;
    public SceneObject? goFail;
    public UiText? txtScore;
    public UiButton? btnContinue;
    public UiButton? btnSkip;
    public UiButton? btnRetry;

    public IUIDelegate? Deletage { get; set; }

    protected override void OnCreated()
    {
        btnContinue?.OnClick.AddListener(OnClickBtnContinue);
        btnSkip?.OnClick.AddListener(OnClickBtnContinue);
        btnRetry?.OnClick.AddListener(OnClickBtnRetry);
        if (txtScore is not null) txtScore.Text = "";
    }

    public void ShowResult(GameResult result)
    {
        if (result == GameResult.Fail) ShowFail();
        else if (result == GameResult.Success) ShowSuccess();
    }

    public void ShowSuccess()
    {
        goSuccess?.SetActive(true);
        goFail?.SetActive(false);
    }

    public void ShowFail()
    {
        goSuccess?.SetActive(false);
        goFail?.SetActive(true);
    }

    public void OnClickBtnContinue() => Deletage?.OnNextLevel();

    public void OnClickBtnRetry() => Deletage?.OnRetryLevel();
}
