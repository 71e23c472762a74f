using System.Numerics;

namespace Kickabout.Engine.UI;

/// <summary>A widget that takes some arrow presses itself while it has the focus (a slider takes left and right).</summary>
public interface IMoveHandler
{
    /// <summary>
    /// An arrow, a steering key or the stick pushed one step in <paramref name="direction"/> (a unit
    /// vector on the screen, y up); true when the widget used it, false to move the focus on.
    /// </summary>
    bool OnMove(Vector2 direction);
}
