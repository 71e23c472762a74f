using System.Numerics;
using Kickabout.Engine.Core;
using Kickabout.Engine.Rendering;
using Kickabout.Game.Scripts.Gameplay;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Desktop.Autoplay;

/// <summary>
/// What the player sees while the camera follows the ball: on every such frame, whether the
/// goal's mouth (the middle of it, half way up) is inside the picture below the bar of level dots
/// at its top, and whether a mesh authored opaque stands between the camera and the ball's centre
/// (covered), and if so whether the ball's <see cref="BallSeeThrough"/> draws it see-through
/// (otherwise the ball is hidden). Counts frames; reads the scene only.
/// </summary>
public sealed class FollowWatch
{
    /// <summary>Frames of play with the camera following the ball.</summary>
    public int FollowFrames { get; private set; }

    /// <summary>Of those, frames with the goal's mouth in the picture.</summary>
    public int GoalInViewFrames { get; private set; }

    /// <summary>Of those, frames with an opaque mesh between the camera and the ball.</summary>
    public int BallCoveredFrames { get; private set; }

    /// <summary>Of those, frames in which the covering mesh was drawn opaque: the ball could not be seen.</summary>
    public int BallHiddenFrames { get; private set; }

    /// <summary>Looks at this frame (after it was stepped).</summary>
    public void Watch(GameRuntime runtime)
    {
        if (GameManager.Instance is not { State: SessionState.Playing }) return;
        var follow = runtime.FindFirst<CameraFollow>();
        if (follow is not { Enabled: true, result: CameraFollow.Result.Follow }) return;
        var camera = follow.GetComponent<Camera>();
        var ball = runtime.FindFirst<Player>();
        var goal = runtime.FindFirst<Goal>();
        if (camera is null || ball is null || goal is null) return;
        FollowFrames++;

        var size = camera.PixelSize;
        var mouth = camera.WorldToScreen(Vector3.Transform(new Vector3(0f, MouthHeight, 0f), goal.Transform.LocalToWorldMatrix));
        if (mouth.Z > camera.NearPlane && mouth.X >= 0f && mouth.X <= size.X && mouth.Y >= 0f && mouth.Y <= size.Y * (1f - TopBar)) GoalInViewFrames++;

        var eye = camera.Transform.Position;
        var centre = ball.Transform.Position;
        // A ball dropping into a hole is below the turf: the pit hides it, as it should.
        if (centre.Y < BallRadius - 0.1f) return;
        var toEye = eye - centre;
        float distance = toEye.Length();
        if (distance < 1e-3f) return;
        // Up to the ball's near surface: the ball's own look is not in its way.
        var surface = centre + toEye / distance * BallRadius;
        bool covered = false, hidden = false;
        var seeThrough = ball.GetComponent<BallSeeThrough>();
        var renderers = RenderRegistry.Of(runtime).MeshRenderers;
        for (int i = 0; i < renderers.Count && !hidden; i++)
        {
            var r = renderers[i];
            // Opaque as authored: a mesh faded for the ball counts as covering it, but not as hiding it.
            var authored = seeThrough is not null ? seeThrough.AuthoredMaterial(r) : r.SharedMaterial;
            if (!r.SceneObject.ActiveInHierarchy || authored is { Transparent: true }) continue;
            if (r.Transform.IsChildOf(ball.Transform)) continue;
            if (!SightLine.Crosses(r, eye, surface)) continue;
            covered = true;
            hidden = seeThrough is null || !seeThrough.ShowsThrough(r);
        }
        if (covered) BallCoveredFrames++;
        if (hidden) BallHiddenFrames++;
    }

    private const float MouthHeight = 1.1f;

    /// <summary>The share of the picture's height that the gameplay screen's bar of level dots covers at its top.</summary>
    private const float TopBar = 0.12f;
    private const float BallRadius = 0.3f;
}
