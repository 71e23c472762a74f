namespace Kickabout.Engine.Content;

/// <summary>
/// A component told once its authored fields are set, before any when-created step of its file
/// runs: for state derived from fields that others read when created (a UI element's place).
/// </summary>
public interface IAuthoredFieldsReady
{
    /// <summary>Called once every authored field of the object is set, before its when-created step.</summary>
    void OnAuthoredFieldsReady();
}
