namespace Kickabout.Game.Scripts.Config;

/// <summary>Kick tuning of the ball.</summary>
public sealed class Swipe
{
    /// <summary>Seconds that turn a swipe velocity into a swipe length.</summary>
    public float time;
    /// <summary>Curve output at or below which a swipe is no kick.</summary>
    public float minDistance;
    /// <summary>Curve output at which the kick reaches <see cref="maxSpeed"/>.</summary>
    public float maxDistance;
    public float minSpeed;
    public float maxSpeed;
    public float blockTime;
    /// <summary>Forward kick speed above which the ball is lifted.</summary>
    public float minSpeedForUpForce;
    /// <summary>Forward kick speed at which the lift is full.</summary>
    public float maxSpeedForUpForce;
    public float upForceFactor;
    /// <summary>Lift angle at the lowest lifting speed, as a fraction of a right angle.</summary>
    public float minUpForceAngle;
    /// <summary>Lift angle at full speed, as a fraction of a right angle.</summary>
    public float maxUpForceAngle;
}
