using Kickabout.Engine.Content;

namespace Kickabout.Engine.UI;

/// <summary>
/// Fades and switches off a whole subtree at once (a loading overlay fading in and out): every
/// graphic below draws with its alpha multiplied by <see cref="Alpha"/>; when
/// <see cref="BlocksPointer"/> is off, pointers pass through; when <see cref="Interactable"/> is
/// off, the selectables below ignore presses.
/// </summary>
public sealed class UiAlphaGroup : Behaviour
{
    [field: Authored("alpha")] public float Alpha { get; set; } = 1f;

    [field: Authored("blocksPointer")] public bool BlocksPointer { get; set; } = true;

    [field: Authored("interactable")] public bool Interactable { get; set; } = true;
}
