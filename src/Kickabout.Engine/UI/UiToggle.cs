using Kickabout.Engine.Content;

namespace Kickabout.Engine.UI;

/// <summary>An on/off switch: a click, or Enter, Space or the gamepad's A while it has the focus, flips <see cref="IsOn"/>; its <see cref="CheckMark"/> shows while it is on.</summary>
public sealed class UiToggle : UiSelectable, IPointerClickHandler, ISubmitHandler
{
    [Authored("isOn")] private bool _isOn = true;

    /// <summary>Shown while on, hidden while off.</summary>
    [field: Authored("checkMark")] public UiGraphic? CheckMark { get; set; }

    /// <summary>Raised with the new value whenever it changes.</summary>
    [field: Authored("onValueChanged")] public UiEvent<bool> OnValueChanged { get; private set; } = new();

    /// <summary>Whether the toggle is on; setting it raises <see cref="OnValueChanged"/> when it changed.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            UpdateCheckMark();
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnSilently(bool value)
    {
        _isOn = value;
        UpdateCheckMark();
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        base.OnCreated();
        UpdateCheckMark();
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable) return;
        IsOn = !IsOn;
    }

    void ISubmitHandler.OnSubmit()
    {
        if (!IsActiveAndEnabled || !IsInteractable) return;
        FlashPressed();
        IsOn = !IsOn;
    }

    private void UpdateCheckMark()
    {
        if (CheckMark is { IsDestroyed: false } mark) mark.Enabled = _isOn;
    }
}
