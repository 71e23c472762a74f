using Kickabout.Engine.Animation;
using Kickabout.Engine.Core;

namespace Kickabout.Game.Scripts.UI.LoadingView;

/// <summary>The loading overlay, raised and lowered by its animator's bool "IsShow".</summary>
public sealed class LoadingView : Behaviour
{
    public const string IsShowParameter = "IsShow";

    public Animator? mAnimator;

    public void Show() => mAnimator?.SetBool(IsShowParameter, true);

    public void Hide() => mAnimator?.SetBool(IsShowParameter, false);
}
