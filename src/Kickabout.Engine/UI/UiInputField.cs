using System.Text;
using Kickabout.Engine.Content;
using Kickabout.Engine.Input;

namespace Kickabout.Engine.UI;

/// <summary>
/// A one-line text entry. A click focuses it; while focused, typed characters go in at the end
/// (the caret), Backspace removes the last one, and Enter, Escape or selecting anything else ends
/// the edit and raises <see cref="OnEditEnded"/> with the text. The text shows in
/// <see cref="TextComponent"/>; <see cref="Placeholder"/> shows while the text is empty.
/// </summary>
public sealed class UiInputField : UiSelectable, IPointerClickHandler
{
    [Authored("text")] private string _text = "";
    private float _focusTime;

    /// <summary>The label that shows the text.</summary>
    [field: Authored("textComponent")] public UiText? TextComponent { get; set; }

    /// <summary>What shows while the text is empty (a hint).</summary>
    [field: Authored("placeholder")] public UiGraphic? Placeholder { get; set; }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    [field: Authored("maxLength")] public int MaxLength { get; set; }

    /// <summary>Which characters typing may put in.</summary>
    [field: Authored("accepts")] public InputCharacters Accepts { get; set; } = InputCharacters.Any;

    /// <summary>Seconds the caret stays on, then off.</summary>
    [field: Authored("caretBlinkSeconds")] public float CaretBlinkSeconds { get; set; } = 0.53f;

    /// <summary>Raised with the text whenever it changes.</summary>
    [field: Authored("onValueChanged")] public UiEvent<string> OnValueChanged { get; private set; } = new();

    /// <summary>Raised with the text when an edit ends.</summary>
    [field: Authored("onEditEnded")] public UiEvent<string> OnEditEnded { get; private set; } = new();

    /// <summary>Whether the field is being edited.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>Index in <see cref="Text"/> where typing goes: always the end.</summary>
    public int CaretPosition => _text.Length;

    /// <summary>True while focused and in the "on" half of the caret's blink.</summary>
    public bool IsCaretVisible => IsFocused && CaretBlinkSeconds > 0f
        ? (int)((Runtime.Time.Time - _focusTime) / CaretBlinkSeconds) % 2 == 0
        : IsFocused;

    /// <summary>The text; setting it shows it and raises <see cref="OnValueChanged"/> when it changed.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            Show();
            OnValueChanged.Invoke(_text);
        }
    }

    /// <summary>Sets the text without raising <see cref="OnValueChanged"/>.</summary>
    public void SetTextSilently(string text)
    {
        _text = text ?? "";
        Show();
    }

    /// <summary>Selects the field and starts editing.</summary>
    public void BeginEdit()
    {
        UiSystem.Of(Runtime).Select(SceneObject);
        Focus();
    }

    /// <summary>Ends editing (raising <see cref="OnEditEnded"/> if it was editing).</summary>
    public void EndEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        OnEditEnded.Invoke(_text);
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        base.OnCreated();
        Show();
    }

    /// <inheritdoc/>
    protected override void OnDisabled()
    {
        base.OnDisabled();
        EndEdit();
    }

    /// <summary>While focused, takes this frame's typed characters, Backspace, Enter and Escape (step 5).</summary>
    protected override void OnFrame()
    {
        if (!IsFocused) return;
        var input = Runtime.Input;
        if (input.IsKeyDown(Key.Enter) || input.IsKeyDown(Key.Escape))
        {
            EndEdit();
            return;
        }
        var typed = input.TypedCharacters;
        string text = _text;
        if (input.IsKeyDown(Key.Backspace) && text.Length > 0) text = text[..^1];
        if (typed.Count > 0)
        {
            var sb = new StringBuilder(text);
            for (int i = 0; i < typed.Count; i++)
            {
                char c = typed[i];
                if (MaxLength > 0 && sb.Length >= MaxLength) break;
                if (Allows(sb, c)) sb.Append(c);
            }
            text = sb.ToString();
        }
        Text = text;
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable) return;
        BeginEdit();
    }

    /// <inheritdoc/>
    protected override void OnSelected()
    {
        if (IsInteractable) Focus();
    }

    /// <inheritdoc/>
    protected override void OnDeselected() => EndEdit();

    private void Focus()
    {
        if (IsFocused) return;
        IsFocused = true;
        _focusTime = (float)Runtime.Time.Time;
    }

    private bool Allows(StringBuilder sb, char c)
    {
        if (char.IsControl(c)) return false;
        switch (Accepts)
        {
            case InputCharacters.Integer:
                return char.IsAsciiDigit(c) || (c == '-' && sb.Length == 0);
            case InputCharacters.Decimal:
                if (char.IsAsciiDigit(c) || (c == '-' && sb.Length == 0)) return true;
                return c == '.' && sb.ToString().IndexOf('.') < 0;
            default:
                return true;
        }
    }

    private void Show()
    {
        if (TextComponent is { IsDestroyed: false } label) label.Text = _text;
        if (Placeholder is { IsDestroyed: false } placeholder) placeholder.Enabled = _text.Length == 0;
    }
}
