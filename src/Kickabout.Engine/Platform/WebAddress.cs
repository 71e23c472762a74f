using Kickabout.Engine.Core;

namespace Kickabout.Engine.Platform;

/// <summary>
/// Checks and opens web addresses. Only absolute http and https addresses pass, and the pages
/// that ship beside the program (<c>page:NAME.html</c>, a file of the program's own folder): a
/// setting or a stored value must never make the desktop open another file or run a program.
/// </summary>
public static class WebAddress
{
    /// <summary>Names a page that ships beside the program: <c>page:PRIVACY.html</c>.</summary>
    public const string PagePrefix = "page:";

    /// <summary>
    /// The address in <paramref name="text"/>: an absolute http or https address, or the file
    /// address of a page beside the program (named <c>page:NAME.html</c>, or by its file address);
    /// false for anything else (other files and schemes, relative paths, a page that is not there).
    /// </summary>
    public static bool TryParse(string? text, out Uri address)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        if (text.StartsWith(PagePrefix, StringComparison.Ordinal)) return TryShippedPage(text[PagePrefix.Length..], out address);
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)) return false;
        if (uri.IsFile) return IsPageName(Path.GetFileName(uri.LocalPath)) && TryShippedPage(Path.GetFileName(uri.LocalPath), out address) && address.LocalPath == uri.LocalPath;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host)) return false;
        address = uri;
        return true;
    }

    /// <summary>The folder of the pages that ship with the game: the program's own.</summary>
    public static string PagesFolder => AppContext.BaseDirectory;

    // A plain file name of an HTML page: no folder, nothing hidden.
    private static bool IsPageName(string name) =>
        name.Length > 5 && name.EndsWith(".html", StringComparison.OrdinalIgnoreCase) && name[0] != '.'
        && name.AsSpan().IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name.IndexOfAny(['/', '\\', ':']) < 0;

    private static bool TryShippedPage(string name, out Uri address)
    {
        address = null!;
        if (!IsPageName(name)) return false;
        var path = Path.GetFullPath(Path.Combine(PagesFolder, name));
        if (!string.Equals(Path.GetDirectoryName(path), Path.TrimEndingDirectorySeparator(Path.GetFullPath(PagesFolder)), StringComparison.Ordinal) || !File.Exists(path)) return false;
        address = new Uri(path);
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
            runtime.Log.Error($"Refusing to open '{shown}'{(source is null ? "" : $" (set in {source})")}: only http and https web addresses and the pages beside the program ({PagePrefix}NAME.html) are opened.");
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
