namespace Kickabout.Engine.Rendering;

/// <summary>How a particle system's particles are drawn.</summary>
public enum ParticleLook
{
    /// <summary>Soft glowing dots facing the camera, added onto what is behind them.</summary>
    Spark,
    /// <summary>Flat coloured pieces that tumble as they fall, lit brighter when they face the camera.</summary>
    Confetti,
}
