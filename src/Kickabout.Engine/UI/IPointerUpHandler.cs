namespace Kickabout.Engine.UI;

/// <summary>A component that takes the release of a press that its pointer-down handler took (wherever the pointer is then).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
