using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.UI;

/// <summary>
/// The visible focus of the keyboard and the gamepad: each frame, before drawing, the ring's
/// image is placed around the focused selectable (its bounds plus <see cref="Padding"/>) and
/// pulses gently; it hides when nothing has the focus or the player last used a pointer. Put it
/// on the canvas after the screens, so that it draws over them.
/// </summary>
public sealed class UiFocusRing : Behaviour
{
    /// <summary>Room between the focused element and the ring, in canvas units.</summary>
    [field: Authored("padding")] public float Padding { get; set; } = 14f;

    /// <summary>Pulses per second; 0 holds the ring steady.</summary>
    [field: Authored("pulseRate")] public float PulseRate { get; set; } = 1.2f;

    private UiImage? _image;
    private UiRect? _rect;
    private float _baseAlpha = -1f;

    /// <summary>The selectable the ring is around, as of the last frame; null while it is hidden.</summary>
    public UiSelectable? Target { get; private set; }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        _image = GetComponent<UiImage>();
        _rect = GetComponent<UiRect>();
        if (_image is not null)
        {
            _baseAlpha = _image.Color.A;
            _image.PointerTarget = false;
            _image.Enabled = false;
        }
    }

    /// <inheritdoc/>
    protected override void OnLateFrame()
    {
        if (_image is null || _rect is null) return;
        var ui = UiSystem.Of(Runtime);
        var target = ui.ShowsFocus ? ui.Focused : null;
        Target = target;
        var targetRect = target?.GetComponent<UiRect>();
        if (target is null || targetRect is null)
        {
            if (_image.Enabled) _image.Enabled = false;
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
        var centre = (min + max) * 0.5f;
        Transform.Position = new Vector3(centre, Transform.Position.Z);
        float pulse = PulseRate <= 0f ? 1f : 0.75f + 0.25f * MathF.Cos((float)(Runtime.Time.UnscaledTimeAsDouble * PulseRate * 2.0 * Math.PI));
        _image.Color = _image.Color with { A = _baseAlpha * pulse };
        if (!_image.Enabled) _image.Enabled = true;
    }
}
