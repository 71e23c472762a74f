namespace Kickabout.Engine.Physics;

/// <summary>Whether a query such as a ray cast sees trigger colliders.</summary>
public enum TriggerQuery
{
    /// <summary>As <c>queriesHitTriggers</c> in <c>config/physics.json</c> says (true when absent).</summary>
    UseSettings,
    Ignore,
    Include,
}
