namespace Kickabout.Engine.Platform;

/// <summary>
/// The phone's Java runtime, as far as the game needs it: find a class, read one of its static
/// fields, call a method on the object found there. A desktop has none (<see cref="NoJavaRuntime"/>).
/// Set another implementation as a runtime service to reach a real one, or a fake in tests.
/// </summary>
public interface IJavaRuntime
{
    /// <summary>A reference to the class with this fully qualified name; fails if there is none.</summary>
    IJavaClass FindClass(string className);
}
