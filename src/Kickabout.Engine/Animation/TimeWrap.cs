namespace Kickabout.Engine.Animation;

/// <summary>How unbounded play time maps onto a clip's time.</summary>
internal enum TimeWrap
{
    Clamp,
    Loop,
    PingPong,
}
