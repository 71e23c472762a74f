namespace Kickabout.Engine.Physics;

/// <summary>
/// Implemented by components that want trigger notifications: once when a collider starts to
/// overlap a trigger collider and once when it stops (or either leaves the world). Both objects are
/// told, each with the other collider. At least one of the two must belong to a rigid body.
/// Called after each fixed step, like <see cref="IContactHandler"/>.
/// </summary>
public interface ITriggerHandler
{
    /// <summary>The collider <paramref name="other"/> began to overlap this trigger, or this collider began to overlap the trigger <paramref name="other"/>.</summary>
    void OnTriggerEntered(Collider other) { }

    /// <summary>The overlap with <paramref name="other"/> ended, or one of the two left the world.</summary>
    void OnTriggerExited(Collider other) { }
}
