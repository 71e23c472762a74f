using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Mathematics;

namespace Kickabout.Game.Scripts.Gameplay;

/// <summary>
/// The game camera. While a sub-level is played it chases a point behind the ball, on the side
/// away from the goal, and looks at the ball; after a goal it glides to a viewpoint placed
/// relative to the goal's target point; after a loss it stays put, watches the ball for
/// <see cref="failWatchTime"/>, then turns toward the goal. It
/// runs in the late step, so it sees the ball where this frame left it. Blend factors are applied
/// once per frame, not scaled by the frame time.
/// </summary>
public sealed class CameraFollow : Behaviour
{
    public enum Result
    {
        Follow = 0,
        Success = 1,
        Fail = 2,
    }

    private const float FollowBlend = 0.2f;
    private const float SuccessBlend = 0.03f;
    private const float FailTurnBlend = 0.05f;

    /// <summary>Camera position relative to the ball, in the ball's goal frame: up and back, away from the goal.</summary>
    public Vector3 offset = new(0, 4, -12);

    /// <summary>The success viewpoint relative to the goal's target point, in that point's own rotation.</summary>
    public Vector3 goalOffset = new(0, 6, -22);

    /// <summary>
    /// Real seconds after a loss during which the camera, still standing where it was, keeps
    /// turning to watch the ball, before it turns toward the goal (0: toward the goal at once).
    /// </summary>
    public float failWatchTime;

    private const float FailWatchBlend = 0.15f;

    private float _failTime;

    [NotAuthored]
    public IFollowTarget? player;

    [NotAuthored]
    public IGoalTarget? goal;

    [NotAuthored]
    public Vector3 successCameraPos;

    [NotAuthored]
    public Result result = Result.Follow;

    /// <summary>Binds the camera to a new ball and goal, switches to following and places the camera at once.</summary>
    public void Reset(IFollowTarget player, IGoalTarget goal)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(goal);
        this.player = player;
        this.goal = goal;
        successCameraPos = SuccessViewpoint(goal.currentGoal);
        result = Result.Follow;
        UpdateFollowCamera(1f);
    }

    public void SetSuccess() => result = Result.Success;

    public void SetFail()
    {
        result = Result.Fail;
        _failTime = 0f;
    }

    /// <summary>True while a loss is being watched: the camera still follows the ball with its eyes.</summary>
    public bool IsWatchingLoss => result == Result.Fail && _failTime < failWatchTime;

    /// <summary>
    /// The rotation that looks from the camera to the goal's target point (with pitch), world up as
    /// up; the camera's own rotation while no goal is bound.
    /// </summary>
    public Quaternion GetGoalDirection() => goal is null
        ? Transform.Rotation
        : MathEx.LookRotation(goal.currentGoal.Position - Transform.Position, Vector3.UnitY);

    public static float Lerp(float a, float b, float t) => (b - a) * t + a;

    protected override void OnLateFrame()
    {
        // Nothing to frame before the first reset, or once the ball's scene is gone.
        if (player is null || goal is null || IsGone(player) || IsGone(goal)) return;
        switch (result)
        {
            case Result.Follow:
                UpdateFollowCamera(FollowBlend);
                break;
            case Result.Success:
                UpdateSuccessCamera();
                break;
            case Result.Fail:
                UpdateFailCamera();
                break;
        }
    }

    private void UpdateFollowCamera(float lerpT)
    {
        var ball = player!.Transform.Position;
        var target = ball + Vector3.Transform(offset, player.GetGoalDirection());
        float t = Math.Clamp(lerpT, 0f, 1f);
        var position = Transform.Position;
        Transform.Position = position + (target - position) * t;
        Transform.LookAt(ball, Vector3.UnitY);
    }

    private void UpdateSuccessCamera()
    {
        var aim = goal!.currentGoal;
        successCameraPos = SuccessViewpoint(aim);
        var position = Transform.Position;
        Transform.Position = position + (successCameraPos - position) * SuccessBlend;
        // Looking from the viewpoint, not from where the camera is now, keeps the turn steady while it glides.
        var look = MathEx.LookRotation(aim.Position - successCameraPos, Vector3.UnitY);
        Transform.Rotation = MathEx.Nlerp(Transform.Rotation, look, SuccessBlend);
    }

    private void UpdateFailCamera()
    {
        // First the lost ball stays in view (it may be flying off or dropping into a hole), then the goal.
        if (IsWatchingLoss && player is not null)
        {
            _failTime += Runtime.Time.UnscaledDeltaTime;
            var toBall = player.Transform.Position - Transform.Position;
            if (toBall.LengthSquared() > 1e-6f)
                Transform.Rotation = MathEx.Nlerp(Transform.Rotation, MathEx.LookRotation(toBall, Vector3.UnitY), FailWatchBlend);
            return;
        }
        Transform.Rotation = MathEx.Nlerp(Transform.Rotation, GetGoalDirection(), FailTurnBlend);
    }

    private Vector3 SuccessViewpoint(Transform aim) => aim.Position + Vector3.Transform(goalOffset, aim.Rotation);

    private static bool IsGone(object target) => target is Component { IsDestroyed: true };
}
