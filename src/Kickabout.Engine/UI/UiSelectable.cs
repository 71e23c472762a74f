using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Mathematics;

namespace Kickabout.Engine.UI;

/// <summary>
/// Base of the widgets a pointer works (buttons, toggles, sliders, input fields). A press selects
/// the widget in the event system and tints its <see cref="TintTarget"/> with the pressed
/// colour until the release; a widget that is not interactable shows the disabled colour and
/// ignores pointers.
/// </summary>
public abstract class UiSelectable : Behaviour, IPointerDownHandler, IPointerUpHandler, ISelectHandler
{
    /// <summary>How long a press from the keyboard or a gamepad shows the pressed tint, in real seconds.</summary>
    public const float PressFlashSeconds = 0.12f;

    private int _pressCount;
    private double _flashUntil = double.NegativeInfinity;

    /// <summary>Whether the widget takes presses; off, it shows <see cref="DisabledColor"/>.</summary>
    [field: Authored("interactable")] public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the pressed and disabled looks; the own image when not set.</summary>
    [field: Authored("tintTarget")] public UiGraphic? TintTarget { get; set; }

    /// <summary>The tint at rest.</summary>
    [field: Authored("normalColor")] public Color NormalColor { get; set; } = Color.White;

    /// <summary>The tint while pressed.</summary>
    [field: Authored("pressedColor")] public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    /// <summary>The tint while not interactable.</summary>
    [field: Authored("disabledColor")] public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>False when this widget or an enclosing alpha group is not interactable.</summary>
    public bool IsInteractable => Interactable && GroupInteractable;

    /// <summary>Set by the layout pass from the enclosing alpha groups.</summary>
    public bool GroupInteractable { get; internal set; } = true;

    /// <summary>Whether a pointer holds the widget down, or a key pressed it a moment ago.</summary>
    public bool IsPressed => _pressCount > 0 || Runtime.Time.UnscaledTimeAsDouble < _flashUntil;

    /// <summary>The focus scope this widget belongs to, as of the last layout pass (the nearest enclosing one).</summary>
    public UiFocusScope? FocusScope { get; internal set; }

    /// <summary>Whether the widget is the event system's selected object.</summary>
    public bool IsSelected => UiSystem.Of(Runtime).Selected == SceneObject;

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        TintTarget ??= GetComponent<UiGraphic>();
        UpdateLook();
    }

    /// <inheritdoc/>
    protected override void OnDisabled()
    {
        _pressCount = 0;
        UpdateLook();
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable) return;
        _pressCount++;
        UpdateLook();
        OnPressed(eventData);
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData)
    {
        if (_pressCount > 0) _pressCount--;
        UpdateLook();
        OnReleased(eventData);
    }

    void ISelectHandler.OnSelect() => OnSelected();

    void ISelectHandler.OnDeselect() => OnDeselected();

    /// <summary>Shows the pressed tint for a moment: a key or a gamepad pressed the widget.</summary>
    protected void FlashPressed()
    {
        _flashUntil = Runtime.Time.UnscaledTimeAsDouble + PressFlashSeconds;
        UpdateLook();
    }

    /// <summary>A press began on this widget (it is interactable).</summary>
    protected virtual void OnPressed(PointerEventData eventData) { }

    /// <summary>The press on this widget ended (in the input step of the release).</summary>
    protected virtual void OnReleased(PointerEventData eventData) { }

    /// <summary>The widget became the selected object.</summary>
    protected virtual void OnSelected() { }

    /// <summary>The widget stopped being the selected object.</summary>
    protected virtual void OnDeselected() { }

    /// <summary>Applies the normal, pressed or disabled tint; the layout pass calls it each frame.</summary>
    internal void UpdateLook()
    {
        var graphic = TintTarget;
        if (graphic is null || graphic.IsDestroyed) return;
        graphic.Tint = !IsInteractable ? DisabledColor : IsPressed ? PressedColor : NormalColor;
    }
}
