namespace Kickabout.Engine.Physics;

/// <summary>Whether a query such as a ray cast sees trigger colliders.</summary>
public enum TriggerQuery
{
    /// <summary>As <c>queriesHitTriggers</c> in <c>config/physics.json</c> says (true when absent).</summary>
    UseSettings,
    /// <summary>Trigger colliders are not seen.</summary>
    Ignore,
    /// <summary>Trigger colliders are seen like solid ones.</summary>
    Include,
}
