using Kickabout.Engine.Core;

namespace Kickabout.Game.Scripts.Gameplay;

/// <summary>
/// Shows every child at its first frame: scene logic for things that hide themselves when
/// created, such as pickups, so that a pitch can lay them out for the ball.
/// </summary>
public sealed class ShowChildrenAtStart : Behaviour
{
    protected override void OnFirstFrame()
    {
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.SetActive(true);
    }
}
