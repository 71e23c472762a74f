namespace Kickabout.Game.Plugins.VellmarSdkPlugins.Scripts;

/// <summary>
/// The native SDK library, or one of its entry points, cannot be found. The failure is logged
/// when it starts; the library is looked for again on the next call.
/// </summary>
public sealed class VellmarSdkException : Exception
{
    public VellmarSdkException() { }

    public VellmarSdkException(string message) : base(message) { }

    public VellmarSdkException(string message, Exception innerException) : base(message, innerException) { }
}
