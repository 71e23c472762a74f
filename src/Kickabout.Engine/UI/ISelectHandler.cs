namespace Kickabout.Engine.UI;

/// <summary>A component told when its object becomes the event system's selected object, and when it stops being it.</summary>
public interface ISelectHandler
{
    void OnSelect();

    void OnDeselect();
}
