namespace Kickabout.Engine.Input;

/// <summary>What happened to a pointer.</summary>
public enum PointerEventKind
{
    /// <summary>The button went down (a finger touched).</summary>
    Down,
    /// <summary>The pointer moved.</summary>
    Move,
    /// <summary>The button went up (the finger lifted, or the pointer went away).</summary>
    Up,
}
