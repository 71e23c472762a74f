using Kickabout.Engine.Animation;

namespace Kickabout.Game.Scripts.Gameplay.Npcs;

/// <summary>
/// Hook on the goalkeeper's settled state: entering it ends the shuffle along the goal line. An
/// animator without a goalkeeper on its object is left alone.
/// </summary>
public sealed class GoalKeeperIdelState : StateHook
{
    protected override void OnStateEntered(Animator animator, AnimatorState state) =>
        animator.GetComponent<GoalKeeper>()?.OnRunToBall();
}
