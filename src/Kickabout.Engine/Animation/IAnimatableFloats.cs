namespace Kickabout.Engine.Animation;

/// <summary>
/// A component whose named float values clips may animate (a canvas group's alpha, a light's
/// intensity). Names are resolved to indices once, when a clip is bound; the per-frame calls
/// take the index, so they cost nothing beyond the set itself.
/// </summary>
public interface IAnimatableFloats
{
    /// <summary>The index of the float called <paramref name="name"/>, or -1 when there is none.</summary>
    int FindAnimatableFloat(string name);

    /// <summary>The current value of the float at <paramref name="index"/>.</summary>
    float GetAnimatableFloat(int index);

    /// <summary>Sets the float at <paramref name="index"/>; called in the animation step.</summary>
    void SetAnimatableFloat(int index, float value);
}
