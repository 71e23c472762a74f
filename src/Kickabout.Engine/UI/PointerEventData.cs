using System.Numerics;
using Kickabout.Engine.Core;
using Kickabout.Engine.Rendering;

namespace Kickabout.Engine.UI;

/// <summary>
/// One pointer's press as the event system sees it. One object per pointer id is reused for the
/// whole press, so handlers must not keep it past the call.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    /// <summary>-1 for the mouse's primary button, 0 and up for touches.</summary>
    public int PointerId { get; }

    /// <summary>Where the pointer is now: screen pixels, origin bottom-left, y up.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this press, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The camera of the canvas that took the press; null for an overlay canvas.</summary>
    public Camera? PressCamera { get; internal set; }

    /// <summary>The object whose graphic was hit when the press began (null over nothing).</summary>
    public SceneObject? PressHit { get; internal set; }

    /// <summary>The object that took the pointer-down (the nearest handler at or above the hit).</summary>
    public SceneObject? PressTarget { get; internal set; }

    /// <summary>The object that takes drags of this press.</summary>
    public SceneObject? DragTarget { get; internal set; }

    /// <summary>True once the pointer has moved while pressed.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>Game time of the press, in seconds.</summary>
    public float PressTime { get; internal set; }
}
