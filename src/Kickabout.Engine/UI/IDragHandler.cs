namespace Kickabout.Engine.UI;

/// <summary>A component that takes the moves of a pointer pressed on its element or a child element, once per frame in which it moved.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
