namespace Kickabout.Engine.UI;

/// <summary>A component told when its object becomes the event system's selected object, and when it stops being it.</summary>
public interface ISelectHandler
{
    /// <summary>The object became the event system's selected object.</summary>
    void OnSelect();

    /// <summary>Another object (or none) became the selected object.</summary>
    void OnDeselect();
}
