using Kickabout.Engine.Core;
using Kickabout.Engine.UI;
using Kickabout.Game.Scripts.Global;
using Kickabout.Game.Scripts.Interface;

namespace Kickabout.Game.Scripts.UI.GameResultView;

/// <summary>
/// The screen after play: the success or the failure panel, with Continue, Skip and Retry. The
/// failure panel says under its headline why the ball was lost and, on its card, what to try
/// instead; the success card praises the goal with the next of its authored lines.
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

    /// <summary>The line on the failure card that says what to do differently.</summary>
    public UiText? txtHint;

    /// <summary>The line on the success card.</summary>
    public UiText? txtPraise;

    /// <summary>What the failure card advises, by the reason the ball was lost.</summary>
    public string hintOut = "";
    public string hintHole = "";
    public string hintTackled = "";
    public string hintSaved = "";
    public string hintCar = "";

    /// <summary>The success card's lines, one after another goal by goal.</summary>
    public string[] praises = [];

    private int _goalsShown;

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
        if (txtPraise is not null && praises.Length > 0)
        {
            // Each goal of a run reads the next line; a run started elsewhere in the loop starts elsewhere in the list.
            int start = GameManager.Instance?.levelManager?.TotalSubLevel ?? 0;
            txtPraise.Text = praises[(int)((uint)(start + _goalsShown) % (uint)praises.Length)];
            _goalsShown++;
        }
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
        if (txtHint is not null && Hint(reason) is { Length: > 0 } hint) txtHint.Text = hint;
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

    /// <summary>The authored advice for a reason; empty when there is none (the card keeps its line).</summary>
    public string Hint(FailReason reason) => reason switch
    {
        FailReason.Out => hintOut,
        FailReason.Hole => hintHole,
        FailReason.Tackled => hintTackled,
        FailReason.Saved => hintSaved,
        FailReason.Car => hintCar,
        _ => "",
    };

    public void OnClickBtnContinue() => Deletage?.OnNextLevel();

    public void OnClickBtnRetry() => Deletage?.OnRetryLevel();
}
