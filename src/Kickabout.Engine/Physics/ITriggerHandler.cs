namespace Kickabout.Engine.Physics;

/// <summary>
/// Implemented by components that want trigger notifications: once when a collider starts to
/// overlap a trigger collider and once when it stops (or either leaves the world). Both objects are
/// told, each with the other collider. At least one of the two must belong to a rigid body.
/// Called after each fixed step, like <see cref="IContactHandler"/>.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEntered(Collider other) { }

    void OnTriggerExited(Collider other) { }
}
