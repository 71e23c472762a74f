using Kickabout.Engine.Content;
using Kickabout.Engine.Core;

namespace Kickabout.Game.Scripts.Gameplay;

/// <summary>
/// The goal of a sub-level. It names the point the game aims at: the next of its marks while any
/// is left, then its look point (or itself). The ball's steering and the follow camera turn toward
/// <see cref="currentGoal"/>.
/// </summary>
public sealed class Goal : Behaviour, IGoalTarget
{
    /// <summary>Aim point once no mark is left; may be empty.</summary>
    public Transform? lookTrans;

    /// <summary>Target marks in the order they are to be hit; may be empty.</summary>
    public Transform[] marks = [];

    /// <summary>Index of the current mark; only grows.</summary>
    [NotAuthored] public int markIdx;

    /// <summary>The current target point, worked out afresh on every read.</summary>
    public Transform currentGoal
    {
        get
        {
            var fallback = lookTrans is { IsDestroyed: false } look ? look : Transform;
            // A mark left empty in the file counts as no mark.
            return marks is not null && markIdx < marks.Length && marks[markIdx] is { } mark ? mark : fallback;
        }
    }

    /// <summary>The ball touched a mark trigger: hide it and aim at the next mark, whichever mark it was.</summary>
    public void ImpactGoal(SceneObject goMark)
    {
        goMark.SetActive(false);
        markIdx++;
    }
}
