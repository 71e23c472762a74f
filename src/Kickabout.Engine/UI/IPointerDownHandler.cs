namespace Kickabout.Engine.UI;

/// <summary>A component that takes presses that begin on its element or a child element (the nearest such handler gets them).</summary>
public interface IPointerDownHandler
{
    /// <summary>A pointer was pressed over this object (in the input step of the press).</summary>
    void OnPointerDown(PointerEventData eventData);
}
