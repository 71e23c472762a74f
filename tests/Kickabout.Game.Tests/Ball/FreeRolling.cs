using Kickabout.Engine.Core;
using Kickabout.Engine.Physics;

namespace Kickabout.Game.Tests.Ball;

/// <summary>
/// The authored ball made to roll on as if the turf had no grip: for tests that roll it at a line,
/// a hole or a goal to see what happens there, wherever the ball's own tuning makes it stop.
/// </summary>
internal static class FreeRolling
{
    public static Rigidbody Of(SceneObject ball)
    {
        var body = ball.GetComponent<Rigidbody>()!;
        body.AngularDrag = 0f;
        body.Drag = 0f;
        return body;
    }
}
