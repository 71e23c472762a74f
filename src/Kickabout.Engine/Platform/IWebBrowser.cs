namespace Kickabout.Engine.Platform;

/// <summary>Opens a web page in the system's browser. Hosts set one as a runtime service.</summary>
public interface IWebBrowser
{
    /// <summary>Opens an http or https address (already checked by <see cref="WebAddress"/>).</summary>
    void Open(Uri address);
}
