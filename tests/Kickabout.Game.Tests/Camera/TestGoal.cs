using Kickabout.Engine.Core;
using Kickabout.Game.Scripts.Gameplay;

namespace Kickabout.Game.Tests.Camera;

/// <summary>A stand-in goal whose target point is a chosen mark, or the goal itself.</summary>
public sealed class TestGoal : Behaviour, IGoalTarget
{
    public Transform? mark;

    public Transform currentGoal => mark ?? Transform;
}
