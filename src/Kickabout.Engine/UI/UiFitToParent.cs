using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.UI;

/// <summary>
/// Keeps a screen laid out for <see cref="ReferenceSize"/> whole inside its parent at any window
/// shape: when the parent is narrower or shorter than the reference, the element shrinks evenly
/// until the reference fits, and stretches over the parent at that scale, so children anchored to
/// an edge still reach it. It never grows the element. The layout pass applies it, before it
/// places the element's children; it takes over the element's anchors, pivot, size and scale.
/// </summary>
public sealed class UiFitToParent : Behaviour
{
    /// <summary>The size, in the parent's units, that must fit (a portrait screen's 1080x1920).</summary>
    [field: Authored("referenceSize")] public Vector2 ReferenceSize { get; set; } = new(1080f, 1920f);

    /// <summary>The scale applied at the last layout: 1 when the parent holds the reference, less when it does not.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The scale at which <paramref name="reference"/> fits inside <paramref name="parent"/> (never above 1).</summary>
    public static float ScaleToFit(Vector2 parent, Vector2 reference)
    {
        if (reference.X <= 0f || reference.Y <= 0f || parent.X <= 0f || parent.Y <= 0f) return 1f;
        return MathF.Min(1f, MathF.Min(parent.X / reference.X, parent.Y / reference.Y));
    }

    /// <summary>Shrinks and stretches the element for its parent's current size.</summary>
    internal void Fit()
    {
        var rect = GetComponent<UiRect>();
        var parent = Transform.Parent?.SceneObject.GetComponent<UiRect>();
        if (rect is null || parent is null) return;
        var parentSize = parent.Size;
        float scale = ScaleToFit(parentSize, ReferenceSize);
        Scale = scale;
        var sizeOffset = parentSize * (1f / scale - 1f);
        var half = new Vector2(0.5f, 0.5f);
        if (rect.AnchorMin != Vector2.Zero) rect.AnchorMin = Vector2.Zero;
        if (rect.AnchorMax != Vector2.One) rect.AnchorMax = Vector2.One;
        if (rect.Pivot != half) rect.Pivot = half;
        if (rect.SizeOffset != sizeOffset) rect.SizeOffset = sizeOffset;
        if (rect.AnchorOffset != Vector2.Zero) rect.AnchorOffset = Vector2.Zero;
        var localScale = new Vector3(scale, scale, 1f);
        if (Transform.LocalScale != localScale) Transform.LocalScale = localScale;
    }

    /// <inheritdoc/>
    protected override void OnCreated() => Fit();
}
