namespace Kickabout.Engine.UI;

/// <summary>A widget that Enter, Space or the gamepad's A press while it has the focus.</summary>
public interface ISubmitHandler
{
    /// <summary>The focused widget was pressed from the keyboard or a gamepad.</summary>
    void OnSubmit();
}
