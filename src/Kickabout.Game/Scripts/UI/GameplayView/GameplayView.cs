using Kickabout.Engine.Core;
using Kickabout.Engine.UI;
using Kickabout.Game.Scripts.UI.MainView;

namespace Kickabout.Game.Scripts.UI.GameplayView;

/// <summary>The screen during play: the level info, or a title (a bonus sub-level's, or a pitch's outside the levels).</summary>
public sealed class GameplayView : Behaviour
{
    public LevelInfoView? levelInfoView;
    public UiText? txtBonusTitle;
    public KeysView? keysView;
    public CoinsView? coinsView;

    private string? _bonusTitle;

    protected override void OnCreated()
    {
        _bonusTitle = txtBonusTitle?.Text;
        keysView?.SceneObject.SetActive(false);
        coinsView?.SceneObject.SetActive(false);
    }

    public void InitView() { }

    public void SetLevel(int level, int subLevel, int subLevelCount)
    {
        // Sub-levels count from 0, so with a count of 3, sub-levels 0 to 2 are regular and 3 or
        // above shows the bonus title.
        if (subLevel < subLevelCount) SetNormalLevel(level, subLevel, subLevelCount);
        else SetBonusLevel();
    }

    public void SetNormalLevel(int level, int subLevel, int subLevelCount)
    {
        txtBonusTitle?.SceneObject.SetActive(false);
        levelInfoView?.SceneObject.SetActive(true);
        levelInfoView?.SetLevel(level, subLevel, subLevelCount);
    }

    public void SetBonusLevel() => SetTitle(_bonusTitle ?? txtBonusTitle?.Text ?? "");

    /// <summary>Shows <paramref name="title"/> where the level info stands (a pitch played outside the levels).</summary>
    public void SetTitle(string title)
    {
        if (txtBonusTitle is not null) txtBonusTitle.Text = title;
        txtBonusTitle?.SceneObject.SetActive(true);
        levelInfoView?.SceneObject.SetActive(false);
    }
}
