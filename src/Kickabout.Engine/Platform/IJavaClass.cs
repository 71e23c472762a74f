namespace Kickabout.Engine.Platform;

/// <summary>A reference to a Java class. Disposing it releases the reference.</summary>
public interface IJavaClass : IDisposable
{
    /// <summary>The object held by a static field of the class, as a new reference.</summary>
    IJavaObject GetStaticObjectField(string fieldName);
}
