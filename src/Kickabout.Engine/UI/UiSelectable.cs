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
    private int _pressCount;

    [field: Authored("interactable")] public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the pressed and disabled looks; the own image when not set.</summary>
    [field: Authored("tintTarget")] public UiGraphic? TintTarget { get; set; }

    [field: Authored("normalColor")] public Color NormalColor { get; set; } = Color.White;

    [field: Authored("pressedColor")] public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    [field: Authored("disabledColor")] public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>False when this widget or an enclosing alpha group is not interactable.</summary>
    public bool IsInteractable => Interactable && GroupInteractable;

    /// <summary>Set by the layout pass from the enclosing alpha groups.</summary>
    public bool GroupInteractable { get; internal set; } = true;

    public bool IsPressed => _pressCount > 0;

    public bool IsSelected => UiSystem.Of(Runtime).Selected == SceneObject;

    protected override void OnCreated()
    {
        TintTarget ??= GetComponent<UiGraphic>();
        UpdateLook();
    }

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

    /// <summary>A press began on this widget (it is interactable).</summary>
    protected virtual void OnPressed(PointerEventData eventData) { }

    protected virtual void OnReleased(PointerEventData eventData) { }

    protected virtual void OnSelected() { }

    protected virtual void OnDeselected() { }

    /// <summary>Applies the normal, pressed or disabled tint; the layout pass calls it each frame.</summary>
    internal void UpdateLook()
    {
        var graphic = TintTarget;
        if (graphic is null || graphic.IsDestroyed) return;
        graphic.Tint = !IsInteractable ? DisabledColor : IsPressed ? PressedColor : NormalColor;
    }
}
