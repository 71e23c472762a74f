namespace Kickabout.Game.Scripts.Config;

/// <summary>Air tuning; authored but read by nothing yet.</summary>
public sealed class AirInput
{
    public float dragForce;
    public float spinningForce;
    public float energy;
    public float blockTime;
}
