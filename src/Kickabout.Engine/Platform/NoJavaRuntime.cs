namespace Kickabout.Engine.Platform;

/// <summary>The desktop's answer: there is no Java runtime, so every lookup fails with that message.</summary>
public sealed class NoJavaRuntime : IJavaRuntime
{
    /// <summary>The one instance.</summary>
    public static NoJavaRuntime Instance { get; } = new();

    private NoJavaRuntime() { }

    /// <summary>Always throws <see cref="PlatformNotSupportedException"/>: there is no class to find.</summary>
    public IJavaClass FindClass(string className) =>
        throw new PlatformNotSupportedException($"There is no Java runtime on this platform, so the Java class '{className}' cannot be reached.");
}
