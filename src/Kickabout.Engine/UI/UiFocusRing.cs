using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.UI;

/// <summary>
/// The visible focus of the keyboard and the gamepad: each layout pass places the ring's image
/// around the focused selectable (its bounds plus <see cref="Padding"/>); it is clear when
/// nothing has the focus or the player last used a pointer. The layout pass settles the focus
/// first, so a screen shows its ring from its first frame. Put it on the canvas after the
/// screens, so that it draws over them.
/// </summary>
public sealed class UiFocusRing : Behaviour
{
    /// <summary>Room between the focused element and the ring, in canvas units.</summary>
    [field: Authored("padding")] public float Padding { get; set; } = 14f;

    private UiImage? _image;
    private UiRect? _rect;
    private float _alpha = -1f;

    /// <summary>The selectable the ring is around, as of the last layout pass; null while it is clear.</summary>
    public UiSelectable? Target { get; private set; }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        _image = GetComponent<UiImage>();
        _rect = GetComponent<UiRect>();
        if (_image is null) return;
        _alpha = _image.Color.A;
        _image.PointerTarget = false;
        _image.Color = _image.Color with { A = 0f };
    }

    /// <summary>Puts the ring around <paramref name="target"/>, or clears it for null.</summary>
    internal void Follow(UiSelectable? target)
    {
        if (_image is null || _rect is null) return;
        var targetRect = target?.GetComponent<UiRect>();
        Target = targetRect is null ? null : target;
        if (targetRect is null)
        {
            if (_image.Color.A != 0f) _image.Color = _image.Color with { A = 0f };
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        targetRect.WorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = new Vector2(corners[i].X, corners[i].Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        float parentScale = Transform.Parent is { } parent ? MathF.Max(MathF.Abs(parent.LossyScale.X), 1e-6f) : 1f;
        _rect.SetSize((max - min) / parentScale + new Vector2(2f * Padding));
        var centre = new Vector3((min + max) * 0.5f, Transform.Position.Z);
        if (Transform.Position != centre) Transform.Position = centre;
        if (_image.Color.A != _alpha) _image.Color = _image.Color with { A = _alpha };
    }
}
