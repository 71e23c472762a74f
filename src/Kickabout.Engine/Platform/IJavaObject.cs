namespace Kickabout.Engine.Platform;

/// <summary>A reference to a Java object. Disposing it releases the reference.</summary>
public interface IJavaObject : IDisposable
{
    /// <summary>Calls a method that takes no arguments and returns nothing.</summary>
    void CallVoidMethod(string methodName);
}
