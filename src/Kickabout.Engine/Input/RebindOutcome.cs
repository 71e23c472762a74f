namespace Kickabout.Engine.Input;

/// <summary>What <see cref="KeyBindings.Rebind"/> did.</summary>
public enum RebindOutcome
{
    /// <summary>The action now uses the key.</summary>
    Bound,
    /// <summary>The action now uses the key, and the action that had it took the action's old key.</summary>
    Swapped,
    /// <summary>The action already used the key.</summary>
    Unchanged,
    /// <summary>The key stays with the menus and the window (Escape, Enter, Tab, the arrows, F11, F12) or is no key: nothing changed.</summary>
    Reserved,
}
