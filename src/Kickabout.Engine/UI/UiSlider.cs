using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.UI;

/// <summary>
/// A value between <see cref="Minimum"/> and <see cref="Maximum"/> set by pressing and dragging
/// along the slider's rectangle, or, while it has the focus, by the arrows along its axis (a
/// <see cref="KeyStep"/> each). The fill stretches from the start to the value; the handle sits at it.
/// </summary>
public sealed class UiSlider : UiSelectable, IDragHandler, IMoveHandler
{
    [Authored("value")] private float _value;

    /// <summary>The value at the start of the slider.</summary>
    [field: Authored("minimum")] public float Minimum { get; set; }

    /// <summary>The value at the end of the slider.</summary>
    [field: Authored("maximum")] public float Maximum { get; set; } = 1f;

    /// <summary>Whether the value snaps to whole numbers.</summary>
    [field: Authored("roundToIntegers")] public bool RoundToIntegers { get; set; }

    /// <summary>Which way the value grows.</summary>
    [field: Authored("direction")] public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>Stretched from the start to the value (its anchors are set along the slider's axis).</summary>
    [field: Authored("fill")] public UiRect? Fill { get; set; }

    /// <summary>Placed at the value (its anchors are set to the value along the slider's axis).</summary>
    [field: Authored("handle")] public UiRect? Handle { get; set; }

    /// <summary>Raised with the new value whenever it changes.</summary>
    [field: Authored("onValueChanged")] public UiEvent<float> OnValueChanged { get; private set; } = new();

    /// <summary>How far one arrow press moves the value, as a fraction of the range.</summary>
    [field: Authored("keyStep")] public float KeyStep { get; set; } = 0.1f;

    /// <summary>The value, kept between the minimum and the maximum; setting it raises <see cref="OnValueChanged"/> when it changed.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction from 0 (minimum) to 1 (maximum).</summary>
    public float NormalizedValue
    {
        get => Maximum == Minimum ? 0f : Math.Clamp((_value - Minimum) / (Maximum - Minimum), 0f, 1f);
        set => Value = Minimum + (Maximum - Minimum) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueSilently(float value) => Set(value, notify: false);

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        base.OnCreated();
        _value = Clamp(_value);
        UpdateVisuals();
    }

    /// <inheritdoc/>
    protected override void OnPressed(PointerEventData eventData) => SetFromPointer(eventData.Position);

    void IDragHandler.OnDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable) return;
        SetFromPointer(eventData.Position);
    }

    bool IMoveHandler.OnMove(Vector2 direction)
    {
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        float along = horizontal ? direction.X : direction.Y;
        if (MathF.Abs(along) < 0.5f || !IsActiveAndEnabled || !IsInteractable) return false;
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) along = -along;
        // Steps land on whole multiples of the step, so a value dragged in between moves to the next mark.
        float step = Math.Clamp(KeyStep, 0.001f, 1f);
        float units = NormalizedValue / step;
        float next = along > 0f ? (MathF.Floor(units + 1e-3f) + 1f) * step : (MathF.Ceiling(units - 1e-3f) - 1f) * step;
        NormalizedValue = next;
        return true;
    }

    private void SetFromPointer(Vector2 screen)
    {
        var rect = GetComponent<UiRect>();
        if (rect is null) return;
        var local = Transform.InverseTransformPoint(new Vector3(screen, 0f));
        var r = rect.Rect;
        float t = Direction switch
        {
            SliderDirection.LeftToRight => (local.X - r.X) / r.Width,
            SliderDirection.RightToLeft => 1f - (local.X - r.X) / r.Width,
            SliderDirection.BottomToTop => (local.Y - r.Y) / r.Height,
            _ => 1f - (local.Y - r.Y) / r.Height,
        };
        if (float.IsNaN(t)) return;
        NormalizedValue = t;
    }

    private float Clamp(float v)
    {
        float lo = MathF.Min(Minimum, Maximum), hi = MathF.Max(Minimum, Maximum);
        v = Math.Clamp(v, lo, hi);
        return RoundToIntegers ? MathF.Round(v) : v;
    }

    private void Set(float value, bool notify)
    {
        value = Clamp(value);
        if (value == _value) return;
        _value = value;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (Fill is { IsDestroyed: false } fill)
        {
            var min = fill.AnchorMin;
            var max = fill.AnchorMax;
            if (horizontal) { min.X = reversed ? 1f - n : 0f; max.X = reversed ? 1f : n; }
            else { min.Y = reversed ? 1f - n : 0f; max.Y = reversed ? 1f : n; }
            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }
        if (Handle is { IsDestroyed: false } handle)
        {
            float at = reversed ? 1f - n : n;
            var min = handle.AnchorMin;
            var max = handle.AnchorMax;
            if (horizontal) { min.X = at; max.X = at; }
            else { min.Y = at; max.Y = at; }
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }
}
