/*
 * Switches the play screen between two exclusive displays: SetLevel compares the sub-level with
 * the count, then shows either the level info or the bonus title and hides the other.
 */
using Kickabout.Engine.Core;
using Kickabout.Engine.UI;
using Kickabout.Game.Scripts.UI.MainView;

namespace Kickabout.Game.Scripts.UI.GameplayView;

/// <summary>The screen during play: the level info, or the bonus title during a bonus sub-level.</summary>
public sealed class GameplayView : Behaviour
{
    public LevelInfoView? levelInfoView;
    public UiText? txtBonusTitle;
    public KeysView? keysView;
    public CoinsView? coinsView;

    protected override void OnCreated()
    {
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

    public void SetBonusLevel()
    {
        txtBonusTitle?.SceneObject.SetActive(true);
        levelInfoView?.SceneObject.SetActive(false);
    }
}
