using System.Globalization;
using Kickabout.Engine.Core;
using Kickabout.Engine.UI;

namespace Kickabout.Game.Scripts.UI.GameplayView;

/// <summary>The current and next level numbers and one dot per regular sub-level of the level set.</summary>
public sealed class LevelInfoView : Behaviour
{
    public UiText? txtCurrLevel;
    public UiText? txtNextLevel;
    public Transform? transSubLevelDotRoot;
    public Sprite? sprDotLight;
    public Sprite? sprDotGray;

    /// <summary>Shows level + 1 and level + 2; lights the dots before the sub-level, marks the current one, hides the rest.</summary>
    public void SetLevel(int level, int subLevel, int subLevelCount)
    {
        if (txtCurrLevel is not null) txtCurrLevel.Text = ((long)level + 1).ToString(CultureInfo.InvariantCulture);
        if (txtNextLevel is not null) txtNextLevel.Text = ((long)level + 2).ToString(CultureInfo.InvariantCulture);
        if (transSubLevelDotRoot is null) return;
        for (int i = 0; i < transSubLevelDotRoot.ChildCount; i++)
        {
            var dot = transSubLevelDotRoot.GetChild(i).SceneObject;
            bool shown = i < subLevelCount;
            dot.SetActive(shown);
            if (!shown || dot.Transform.ChildCount == 0) continue;
            var fill = dot.Transform.GetChild(0).SceneObject;
            fill.SetActive(i <= subLevel);
            if (fill.GetComponent<UiImage>() is { } image) image.Sprite = i == subLevel ? sprDotGray : sprDotLight;
        }
    }
}
