namespace Kickabout.Engine.UI;

/// <summary>A component that takes a click: a press and a release over the same handler.</summary>
public interface IPointerClickHandler
{
    /// <summary>A pointer was pressed and released over this object (in the input step of the release).</summary>
    void OnPointerClick(PointerEventData eventData);
}
