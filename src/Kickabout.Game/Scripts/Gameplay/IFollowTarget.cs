using System.Numerics;
using Kickabout.Engine.Core;

namespace Kickabout.Game.Scripts.Gameplay;

/// <summary>What the follow camera chases: the ball of the current sub-level.</summary>
public interface IFollowTarget
{
    /// <summary>The ball's transform; the camera stands behind its position and looks at it.</summary>
    Transform Transform { get; }

    /// <summary>The goal frame: the yaw-only rotation from the ball toward the goal's current target point.</summary>
    Quaternion GetGoalDirection();
}
