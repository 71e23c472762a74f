using System.Numerics;
using Kickabout.Engine.Core;
using Kickabout.Engine.Mathematics;
using Kickabout.Game.Scripts.Gameplay;

namespace Kickabout.Game.Tests.Camera;

/// <summary>A stand-in ball: faces the goal in yaw only, as the real ball does, and rolls at a set velocity.</summary>
public sealed class TestBall : Behaviour, IFollowTarget
{
    public TestGoal? goal;

    /// <summary>World units per frame, applied in the frame step.</summary>
    public Vector3 velocity;

    public Quaternion GetGoalDirection()
    {
        var d = goal!.currentGoal.Position - Transform.Position;
        return MathEx.Euler(0, MathF.Atan2(d.X, d.Z) * MathEx.Rad2Deg, 0);
    }

    protected override void OnFrame() => Transform.Position += velocity;
}
