namespace Kickabout.Engine.UI;

/// <summary>A component that takes a click: a press and a release over the same handler.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
