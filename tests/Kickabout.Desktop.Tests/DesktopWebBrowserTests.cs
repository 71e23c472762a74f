/*
 * Follows an address from WebAddress.TryParse through DesktopWebBrowser.Open to the program that
 * would show it. A small shell script takes the opener's place and writes its arguments to a file
 * in the test's folder, which ArgumentsSeen waits for and reads back. Refusals are seen in the
 * log's error count and in that file being absent. Tests that need the script return early on
 * Windows.
 */
using Kickabout.Desktop.Platform;
using Kickabout.Engine.Diagnostics;
using Kickabout.Engine.Platform;

namespace Kickabout.Desktop.Tests;

/// <summary>The privacy link's road out: a checked address, one argument, the desktop's opener.</summary>
public sealed class DesktopWebBrowserTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kickabout-browser-").FullName;

    /// <summary>A stand-in opener that writes each argument it was given on its own line, then a closing mark.</summary>
    private string FakeOpener()
    {
        var script = Path.Combine(_dir, "fake-open");
        // The closing mark is written after the loop, so a reader that finds it knows every
        // argument has been recorded. An argument split in two would show as two lines.
        File.WriteAllText(script, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{_dir}/args'; done\necho done >> '{_dir}/args'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return script;
    }

    private string[] ArgumentsSeen()
    {
        var file = Path.Combine(_dir, "args");
        // The opener is a process of its own and may still be running when Open returns. The wait
        // is at most 200 rounds of 25 ms, about five seconds, and a file without the closing mark
        // counts as not ready.
        for (int i = 0; i < 200 && !(File.Exists(file) && File.ReadAllText(file).EndsWith("done\n", StringComparison.Ordinal)); i++) Thread.Sleep(25);
        var lines = File.ReadAllLines(file);
        Assert.Equal("done", lines[^1]);
        return lines[..^1];
    }

    /// <summary>
    /// The third address would run commands if a shell ever read it. Parsing escapes its spaces,
    /// backticks and double quote as %20, %60 and %22 but leaves the dollar sign, brackets and
    /// single quote, so those must reach the opener unharmed as plain text.
    /// </summary>
    [Theory]
    [InlineData("https://kickabout.example/privacy", "https://kickabout.example/privacy")]
    [InlineData("http://kickabout.example/p?a=1&b=2;c", "http://kickabout.example/p?a=1&b=2;c")]
    [InlineData("https://kickabout.example/$(touch PWNED)`touch PWNED` 'x\" y", "https://kickabout.example/$(touch%20PWNED)%60touch%20PWNED%60%20'x%22%20y")]
    public void AnAddress_ReachesTheOpener_AsExactlyOneArgument_AndRunsNothingElse(string address, string expected)
    {
        if (OperatingSystem.IsWindows()) return; // the stand-in opener is a shell script
        var lines = new List<string>();
        using var log = new GameLog(null, toStandardError: false);
        log.LineWritten += (_, line) => lines.Add(line);
        var browser = new DesktopWebBrowser(log, FakeOpener());
        Assert.True(WebAddress.TryParse(address, out var uri));

        browser.Open(uri);

        Assert.Equal([expected], ArgumentsSeen());
        // A command run from the address would create PWNED in its working directory, so both the
        // test's folder and the current one are checked.
        Assert.False(File.Exists(Path.Combine(_dir, "PWNED")));
        Assert.False(File.Exists("PWNED"));
        Assert.Equal(0, log.ErrorCount);
        Assert.Contains(lines, l => l.Contains("Opened " + expected, StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutAnOpenerOnTheSystem_TheLinkSaysSoInTheLog_AndNothingStarts()
    {
        if (!OperatingSystem.IsLinux()) return;
        var lines = new List<string>();
        using var log = new GameLog(null, toStandardError: false);
        log.LineWritten += (_, line) => lines.Add(line);
        var path = Environment.GetEnvironmentVariable("PATH");
        // PATH belongs to the whole process, so it is changed only around the constructor and
        // restored even if that throws. The opener is looked for there: Open runs after the
        // restore and still reports none.
        Environment.SetEnvironmentVariable("PATH", _dir); // a folder without xdg-open
        DesktopWebBrowser browser;
        try
        {
            browser = new DesktopWebBrowser(log);
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
        }

        browser.Open(new Uri("https://kickabout.example/privacy"));

        Assert.Contains(lines, l => l.Contains("No program to open web pages was found on this system (looked for xdg-open); not opening https://kickabout.example/privacy", StringComparison.Ordinal));
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void TheShippedPrivacyPage_ReachesTheOpener_AsTheFileAddressBesideTheProgram()
    {
        if (OperatingSystem.IsWindows()) return;
        using var log = new GameLog(null, toStandardError: false);
        var browser = new DesktopWebBrowser(log, FakeOpener());
        var page = Path.Combine(AppContext.BaseDirectory, "PRIVACY.html");
        Assert.True(File.Exists(page), "the privacy page is not copied beside the program");
        Assert.Contains("<h1>Privacy</h1>", File.ReadAllText(page));

        // The page: form names a shipped page by its bare file name. It parses to the file address
        // of that page in the program's folder, which is what the opener must receive.
        Assert.True(WebAddress.TryParse("page:PRIVACY.html", out var uri));
        browser.Open(uri);

        Assert.Equal([new Uri(page).AbsoluteUri], ArgumentsSeen());
        Assert.Equal(0, log.ErrorCount);
        // The game's own setting names it.
        Assert.Contains("\"page:PRIVACY.html\"", File.ReadAllText(Path.Combine(Engine.Content.FolderContentSource.FindDefault().Root, "config", "GameSettings.json")));
    }

    /// <summary>
    /// The page: cases fail for a path, a name that is not a page, or a page that does not exist.
    /// The last case has the shipped page's name but lies in another folder.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://kickabout.example/")]
    [InlineData("page:../PRIVACY.html")]
    [InlineData("page:content/PRIVACY.html")]
    [InlineData("page:LICENSE.txt")]
    [InlineData("page:missing.html")]
    [InlineData("page:/etc/passwd")]
    [InlineData("file:///tmp/PRIVACY.html")]
    public void AddressesThatAreNotWebPagesOrShippedPages_NeverReachTheOpener(string address)
    {
        Assert.False(WebAddress.TryParse(address, out _));
        if (OperatingSystem.IsWindows()) return;
        using var log = new GameLog(null, toStandardError: false);
        var browser = new DesktopWebBrowser(log, FakeOpener());
        // Parsing has already refused every address. Those that still form a Uri, such as the
        // file:, javascript: and ftp: ones, are now given straight to Open, which must refuse them
        // by itself and log one error.
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme == "page") return; // no address to hand over at all

        browser.Open(uri);

        Assert.Equal(1, log.ErrorCount);
        Assert.False(File.Exists(Path.Combine(_dir, "args")));
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
