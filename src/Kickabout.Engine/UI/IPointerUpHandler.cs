namespace Kickabout.Engine.UI;

/// <summary>A component that takes the release of a press that its pointer-down handler took (wherever the pointer is then).</summary>
public interface IPointerUpHandler
{
    /// <summary>A pointer pressed over this object was released, wherever it is now (in the input step of the release).</summary>
    void OnPointerUp(PointerEventData eventData);
}
