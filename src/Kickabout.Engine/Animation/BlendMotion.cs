namespace Kickabout.Engine.Animation;

/// <summary>A clip of a blend state and the parameter value at which it plays alone.</summary>
public sealed class BlendMotion
{
    public BlendMotion(AnimationClip clip, float threshold)
    {
        Clip = clip ?? throw new ArgumentNullException(nameof(clip));
        Threshold = threshold;
    }

    public AnimationClip Clip { get; }

    public float Threshold { get; }

    /// <summary>Index into <see cref="AnimatorGraph.Clips"/>.</summary>
    internal int ClipIndex { get; set; }
}
