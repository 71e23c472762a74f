using Kickabout.Engine.Core;

namespace Kickabout.Game.Scripts.Gameplay;

/// <summary>What the follow camera frames at the end of a sub-level: the goal of the current sub-level.</summary>
public interface IGoalTarget
{
    /// <summary>The point the game aims at now (the next mark, or the goal itself), read afresh every frame.</summary>
    Transform currentGoal { get; }
}
