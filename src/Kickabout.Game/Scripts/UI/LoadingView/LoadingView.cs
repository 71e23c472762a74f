using Kickabout.Engine;
using Kickabout.Engine.Animation;

namespace Kickabout.Game.UI;

/// <summary>The loading overlay, raised and lowered by its animator's bool "IsShow".</summary>
public sealed class LoadingView : Behaviour
{
    public const string IsShowParameter = "IsShow";

    public Animator? mAnimator;

    public void Show() => mAnimator?.SetBool(IsShowParameter, true);

    public void Hide() => mAnimator?.SetBool(IsShowParameter, false);
}
