using Kickabout.Engine.Content;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.UI;

/// <summary>
/// A screen or panel that keys and a gamepad work: while it is the topmost scope shown, the
/// arrows, Tab and the stick move the focus among its selectables (those below it, but not below
/// a scope inside it), Enter, Space and the gamepad's A press the focused one, and Escape or the
/// gamepad's B raise <see cref="OnBack"/>. Where no scope shows (play), none of those keys is
/// taken. See <see cref="UiSystem"/> for the rules.
/// </summary>
public sealed class UiFocusScope : Behaviour
{
    /// <summary>The selectable focused when the scope first shows; the first one in the tree when not set or not reachable.</summary>
    [field: Authored("firstSelected")] public UiSelectable? FirstSelected { get; set; }

    /// <summary>Raised by Escape or the gamepad's B. Authored: <c>"onBack": [{"ref": ..., "component": ..., "method": ...}]</c>.</summary>
    [field: Authored("onBack")] public UiEvent OnBack { get; private set; } = new();

    /// <summary>The selectable that had the focus when another scope came over this one; it gets the focus back.</summary>
    public UiSelectable? LastFocused { get; internal set; }

    /// <summary>Forgets the remembered focus, so that the next showing starts at <see cref="FirstSelected"/>.</summary>
    public void ForgetFocus() => LastFocused = null;

    // A scope hidden and shown again starts afresh; only one that was covered gets its focus back.
    /// <inheritdoc/>
    protected override void OnDisabled() => LastFocused = null;
}
