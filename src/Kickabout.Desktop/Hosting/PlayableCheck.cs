using System.Numerics;
using Kickabout.Engine.Core;
using Kickabout.Engine.UI;
using Kickabout.Game.Scripts.Global;
using Kickabout.Game.Scripts.UI;

namespace Kickabout.Desktop.Hosting;

/// <summary>
/// Whether the frame just drawn is one a player can play from: the main screen shows, a tap on
/// the middle of Play would reach Play, and nothing of the loading overlay is drawn over the
/// pitch any more. Asked after a frame, it reads the layout that frame drew. The start's clock
/// (<c>--until-playable</c>) stops at the first such frame.
/// </summary>
internal static class PlayableCheck
{
    public static bool IsPlayable(GameRuntime runtime)
    {
        runtime.MakeCurrent();
        if (GameManager.Instance is not { State: SessionState.Main, uiManager: { } screens }) return false;
        if (screens.mainView?.btnPlay is not { SceneObject.ActiveInHierarchy: true, IsInteractable: true } play) return false;
        if (play.SceneObject.GetComponent<UiRect>() is not { } rect) return false;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.WorldCorners(corners);
        var centre = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        if (UiSystem.Of(runtime).HitTest(centre) is not { } hit || !hit.Transform.IsChildOf(play.Transform)) return false;
        return !Covers(UiSystem.Of(runtime).DrawList, screens);
    }

    /// <summary>True while any graphic of the loading overlay is drawn (the painter skips only those with no opacity left).</summary>
    private static bool Covers(IReadOnlyList<UiGraphic> drawList, UIManager screens)
    {
        if (screens.loadingView is not { SceneObject.ActiveInHierarchy: true } overlay) return false;
        for (int i = 0; i < drawList.Count; i++)
        {
            var g = drawList[i];
            if (!g.IsDestroyed && g.Transform.IsChildOf(overlay.Transform) && Rendering.UiPainter.ToRl(g.DrawColor).A > 0) return true;
        }
        return false;
    }
}
