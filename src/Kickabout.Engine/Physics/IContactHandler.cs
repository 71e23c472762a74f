namespace Kickabout.Engine.Physics;

/// <summary>
/// Implemented by components that want contact notifications. The physics world calls them after
/// each fixed step, in the physics step of the frame, for colliders on the component's object and,
/// when that object carries a rigid body, for the colliders of its children. Disabled behaviours are
/// called too; components on inactive or destroyed objects are not. The <see cref="CollisionInfo"/>
/// is reused: read it during the call, never keep it.
/// </summary>
public interface IContactHandler
{
    /// <summary>The two colliders started touching in this step.</summary>
    void OnContactBegin(CollisionInfo collision) { }

    /// <summary>The two colliders are still touching (every step while they touch, from the step after the begin).</summary>
    void OnContactStay(CollisionInfo collision) { }

    /// <summary>The two colliders stopped touching, or one of them left the world.</summary>
    void OnContactEnd(CollisionInfo collision) { }
}
