using Kickabout.Engine.Core;

namespace Kickabout.Engine.Platform;

/// <summary>
/// Checks and opens web addresses. Only absolute http and https addresses pass: a setting or a
/// stored value must never make the desktop open a file or run a program.
/// </summary>
public static class WebAddress
{
    public static bool TryParse(string? text, out Uri address)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host)) return false;
        address = uri;
        return true;
    }

    /// <summary>
    /// Opens the address with the runtime's browser; false (and a logged error) when it is refused
    /// or fails. <paramref name="source"/> says where the address was set, for the error.
    /// </summary>
    public static bool Open(GameRuntime runtime, string? text, string? source = null)
    {
        if (!TryParse(text, out var address))
        {
            var shown = text is { Length: > 200 } ? text[..200] + "..." : text;
            runtime.Log.Error($"Refusing to open '{shown}'{(source is null ? "" : $" (set in {source})")}: only http and https web addresses are opened.");
            return false;
        }
        var browser = runtime.GetService<IWebBrowser>();
        if (browser is null)
        {
            runtime.Log.Info($"No browser on this host; not opening {address}.");
            return false;
        }
        try
        {
            browser.Open(address);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            runtime.Log.Error($"Cannot open {address}: {e.Message}");
            return false;
        }
    }
}
