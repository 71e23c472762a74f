namespace Kickabout.Engine.UI;

/// <summary>A component that takes presses that begin on its element or a child element (the nearest such handler gets them).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
