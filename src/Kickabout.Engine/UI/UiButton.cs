using Kickabout.Engine.Content;

namespace Kickabout.Engine.UI;

/// <summary>A push button: a press and a release over it, or Enter, Space or the gamepad's A while it has the focus, raise <see cref="OnClick"/> once.</summary>
public sealed class UiButton : UiSelectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>Listeners of a click. Authored: <c>"onClick": [{"ref": ..., "component": ..., "method": ...}]</c>.</summary>
    [field: Authored("onClick")] public UiEvent OnClick { get; private set; } = new();

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable) return;
        OnClick.Invoke();
    }

    void ISubmitHandler.OnSubmit()
    {
        if (!IsActiveAndEnabled || !IsInteractable) return;
        FlashPressed();
        OnClick.Invoke();
    }
}
