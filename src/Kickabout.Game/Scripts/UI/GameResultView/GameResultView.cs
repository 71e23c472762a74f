using Kickabout.Engine.Core;
using Kickabout.Engine.UI;
using Kickabout.Game.Scripts.Global;
using Kickabout.Game.Scripts.Interface;

namespace Kickabout.Game.Scripts.UI.GameResultView;

/// <summary>
/// The screen after play: the success or the failure panel, with Continue, Skip and Retry. The
/// failure panel says under its headline why the ball was lost.
/// </summary>
public sealed class GameResultView : Behaviour
{
    public SceneObject? goSuccess;
    public SceneObject? goFail;
    public UiText? txtScore;
    public UiButton? btnContinue;
    public UiButton? btnSkip;
    public UiButton? btnRetry;

    /// <summary>The line under the failure headline that says why the ball was lost.</summary>
    public UiText? txtFailReason;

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
        var reason = GameManager.Instance?.LastFailReason ?? FailReason.None;
        if (txtFailReason is not null)
        {
            txtFailReason.Text = FailReasonText(reason);
            txtFailReason.SceneObject.SetActive(reason != FailReason.None);
        }
        goFail?.SetActive(true);
    }

    /// <summary>What the failure panel says for a reason; empty for none.</summary>
    public static string FailReasonText(FailReason reason) => reason switch
    {
        FailReason.Out => "OUT!",
        FailReason.Hole => "IN THE HOLE",
        FailReason.Tackled => "TACKLED",
        FailReason.Saved => "SAVED",
        FailReason.Car => "HIT BY A CAR",
        _ => "",
    };

    public void OnClickBtnContinue() => Deletage?.OnNextLevel();

    public void OnClickBtnRetry() => Deletage?.OnRetryLevel();
}
