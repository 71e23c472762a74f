using Kickabout.Engine.Content;
using Kickabout.Engine.Mathematics;

namespace Kickabout.Game.Scripts.Config;

/// <summary>The ball's input tuning: drag steering, swipe kicks and the shared response curve.</summary>
public sealed class InputConfig : ConfigAsset
{
    /// <summary>Shapes kick strength (input: swipe length, at most 1) and air steering (input: |stick x|).</summary>
    public ResponseCurve inputReleaseCurve = new();
    public float blockTimeAfterForce;
    public float dragInputBlendFactor;
    public Joystic joystic = new();
    public Swipe swipe = new();
    public AirInput air = new();
    public float minAirTimeTrampoline;
}
