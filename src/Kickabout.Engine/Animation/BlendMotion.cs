namespace Kickabout.Engine.Animation;

/// <summary>A clip of a blend state and the parameter value at which it plays alone.</summary>
public sealed class BlendMotion
{
    /// <summary>A clip of a blend state at <paramref name="threshold"/> of its blend parameter.</summary>
    public BlendMotion(AnimationClip clip, float threshold)
    {
        Clip = clip ?? throw new ArgumentNullException(nameof(clip));
        Threshold = threshold;
    }

    /// <summary>The clip.</summary>
    public AnimationClip Clip { get; }

    /// <summary>The blend parameter's value at which this clip plays alone.</summary>
    public float Threshold { get; }

    /// <summary>Index into <see cref="AnimatorGraph.Clips"/>.</summary>
    internal int ClipIndex { get; set; }
}
