using Kickabout.Engine.Content;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.UI;

/// <summary>
/// Fades and switches off a whole subtree at once (a loading overlay fading in and out): every
/// graphic below draws with its alpha multiplied by <see cref="Alpha"/>; when
/// <see cref="BlocksPointer"/> is off, pointers pass through; when <see cref="Interactable"/> is
/// off, the selectables below ignore presses.
/// </summary>
public sealed class UiAlphaGroup : Behaviour, Animation.IAnimatableFloats
{
    private const int AlphaIndex = 0;

    [field: Authored("alpha")] public float Alpha { get; set; } = 1f;

    [field: Authored("blocksPointer")] public bool BlocksPointer { get; set; } = true;

    [field: Authored("interactable")] public bool Interactable { get; set; } = true;

    /// <summary>Whether pointers stop here: a fully transparent group never catches them.</summary>
    public bool CatchesPointer => BlocksPointer && Alpha > 0.001f;

    int Animation.IAnimatableFloats.FindAnimatableFloat(string name) => name == "alpha" ? AlphaIndex : -1;

    float Animation.IAnimatableFloats.GetAnimatableFloat(int index) => index == AlphaIndex ? Alpha : 0f;

    void Animation.IAnimatableFloats.SetAnimatableFloat(int index, float value)
    {
        if (index == AlphaIndex) Alpha = value;
    }
}
