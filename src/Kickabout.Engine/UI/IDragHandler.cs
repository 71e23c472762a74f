namespace Kickabout.Engine.UI;

/// <summary>A component that takes the moves of a pointer pressed on its element or a child element, once per frame in which it moved.</summary>
public interface IDragHandler
{
    /// <summary>A pressed pointer moved; called in the input step of every frame it moves, until the release.</summary>
    void OnDrag(PointerEventData eventData);
}
