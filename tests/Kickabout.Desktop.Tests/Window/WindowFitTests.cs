using System.Diagnostics;
using System.Runtime.InteropServices;
using Kickabout.Desktop.Window;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Raylib_cs;

namespace Kickabout.Desktop.Tests.Window;

/// <summary>The game's window fits the screen it opens on, goes back where it was left (on a monitor that is still there), and carries the game's icon.</summary>
public sealed partial class WindowFitTests
{
    public static TheoryData<ScreenRect, float, ScreenRect> FirstWindows => new()
    {
        // A 1366x768 laptop with a 40-pixel panel: the whole window, frame included, on the screen.
        { new(0, 0, 1366, 728), 1f, new(488, 18, 389, 692) },
        { new(0, 0, 1920, 1040), 1f, new(690, 40, 540, 960) },
        // 4K at 200 %: the game's 540x960 points are 1080x1920 pixels; at 150 %, 810x1440.
        { new(0, 0, 3840, 2100), 2f, new(1380, 90, 1080, 1920) },
        { new(0, 0, 3840, 2100), 1.5f, new(1515, 330, 810, 1440) },
        // A second monitor to the right, with its panel at the top.
        { new(1920, 30, 1280, 994), 1f, new(2294, 55, 531, 944) },
        // Wide but short, and narrow but tall: the portrait shape fits both ways.
        { new(0, 0, 500, 1000), 1f, new(12, 78, 475, 844) },
        // Smaller than the screens are laid out for: the minimum, from the top-left corner.
        { new(0, 0, 600, 400), 1f, new(165, 0, 270, 480) },
        // A scale no monitor has counts as 100 %.
        { new(0, 0, 1920, 1040), float.NaN, new(690, 40, 540, 960) },
    };

    [Theory]
    [MemberData(nameof(FirstWindows))]
    public void TheFirstWindow_FitsTheWorkArea_InThePortraitShape(ScreenRect workArea, float scale, ScreenRect expected)
    {
        var window = WindowFit.First(workArea, scale);

        Assert.Equal(expected, window);
        Assert.InRange(window.Height / (float)window.Width, 1.76f, 1.79f);
    }

    private static readonly ScreenRect Left = new(0, 0, 1920, 1040), Right = new(1920, 0, 1280, 1024);

    public static TheoryData<ScreenRect, bool, ScreenRect> Restored => new()
    {
        // Where it was left, on either monitor.
        { new(100, 60, 480, 800), true, new(100, 60, 480, 800) },
        { new(2100, 100, 540, 900), true, new(2100, 100, 540, 900) },
        // Half off the right monitor's edge: moved onto it, not onto the other one.
        { new(3000, 500, 540, 960), true, new(2660, 64, 540, 960) },
        // On a monitor that is gone: centred on the one it opens on.
        { new(5000, 100, 540, 960), true, new(690, 40, 540, 960) },
        // Taller than the monitor: shrunk to it.
        { new(200, 0, 600, 2000), true, new(200, 0, 600, 1040) },
        // Smaller than the minimum (a squeezed window): the minimum.
        { new(300, 300, 100, 100), true, new(300, 300, 270, 480) },
        // A size without a place: centred.
        { new(0, 0, 480, 800), false, new(720, 120, 480, 800) },
    };

    [Theory]
    [MemberData(nameof(Restored))]
    public void ARememberedWindow_GoesBackOnAMonitor_WhollyOnIt(ScreenRect saved, bool placeKnown, ScreenRect expected)
    {
        Assert.Equal(expected, WindowFit.Restore(saved, [Left, Right], Left, placeKnown));
    }

    [Fact]
    public void OnA1366x768Screen_TheGamesFirstWindow_FitsIt()
    {
        if (DisplayCheck.Problem() is { } problem) Assert.Fail($"Window tests need a display: {problem}. To fix it, {DisplayCheck.Advice}.");
        var scratch = Directory.CreateTempSubdirectory("kickabout-fit-");
        // A screen of its own, of a laptop's size, beside the tests' shared one.
        var (server, display) = StartLaptopScreen();
        try
        {
            var shot = Path.Combine(scratch.FullName, "shot.png");
            var run = GameProcess.Run(["--frames", "3", "--screenshot", shot, "--screenshot-frame", "2", "--data-dir", Path.Combine(scratch.FullName, "data")],
                environment: new Dictionary<string, string> { ["DISPLAY"] = ":" + display });

            Assert.True(run.ExitCode == 0, run.Explain());
            var image = File.ReadAllBytes(shot);
            var (width, height) = (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(image.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(image.AsSpan(20)));
            Assert.Equal((411, 730), (width, height)); // 95 % of the screen's height, in the game's shape
        }
        finally
        {
            server.Kill();
            server.WaitForExit();
            server.Dispose();
            scratch.Delete(recursive: true);
        }
    }

    // A display number of its own, far above those that xvfb-run and -displayfd hand out (where a
    // server that was killed can leave its socket behind); another number when that one is taken.
    // -noreset: a server that resets when its last client leaves (this probe) refuses the game meanwhile.
    private static (Process Server, string Display) StartLaptopScreen()
    {
        for (int attempt = 0; attempt < 20; attempt++)
        {
            string display = (400 + Random.Shared.Next(500)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (File.Exists($"/tmp/.X{display}-lock")) continue;
            var server = Process.Start(new ProcessStartInfo("Xvfb") { ArgumentList = { ":" + display, "-screen", "0", "1366x768x24", "-noreset", "-nolisten", "tcp" }, RedirectStandardError = true })!;
            _ = server.StandardError.ReadToEndAsync();
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (!server.HasExited && DateTime.UtcNow < deadline)
            {
                try
                {
                    using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
                    socket.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{display}"));
                    return (server, display);
                }
                catch (System.Net.Sockets.SocketException)
                {
                    Thread.Sleep(20);
                }
            }
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
        Assert.Fail("no 1366x768 virtual display could be started (Xvfb)");
        return default;
    }

    [Fact]
    public void TheXWindow_CarriesTheGamesIcon()
    {
        if (DisplayCheck.Problem() is { } problem) Assert.Fail($"Window tests need a display: {problem}. To fix it, {DisplayCheck.Advice}.");
        using var host = new WindowHost(
            new GameRuntimeOptions { Content = new MemoryContentSource(), Types = new ContentTypes(), LogToStandardError = false, Seed = 1 },
            new WindowHostOptions { Hidden = true, FixedDeltaTime = 1f / 60f, Audio = false, TargetFrameRate = 0, RememberPlace = false });
        host.RunFrame();

        _ = XDoTool.Program;
        // raylib's window handle on Linux is the windowing library's, not the X window: find that by this process.
        var windows = XDoTool.Run($"search --pid {Environment.ProcessId} --name Kickabout").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var window = nint.Parse(Assert.Single(windows), System.Globalization.CultureInfo.InvariantCulture);
        var icon = ReadIconProperty(window);

        Assert.True(icon.Length > 2, "the window has no _NET_WM_ICON");
        Assert.Equal((64, 64), ((int)icon[0], (int)icon[1]));
        Assert.Equal(2 + 64 * 64, icon.Length);
        // The middle of the icon is the ball: light and opaque; a corner is clear.
        uint middle = (uint)icon[2 + 32 * 64 + 32], corner = (uint)icon[2];
        Assert.Equal(0xFFu, middle >> 24);
        Assert.True(((middle >> 16) & 0xFF) > 150, $"the icon's middle: {middle:x8}");
        Assert.Equal(0u, corner >> 24);
    }

    // _NET_WM_ICON: width, height, then ARGB pixels, each as a C long.
    private static long[] ReadIconProperty(nint window)
    {
        var display = XOpenDisplay(0);
        Assert.NotEqual(0, display);
        var before = SetQuietErrors();
        try
        {
            var atom = XInternAtom(display, "_NET_WM_ICON", 0);
            int status = XGetWindowProperty(display, window, atom, 0, 1 << 20, 0, 0, out _, out _, out var count, out _, out var data);
            if (status != 0 || data == 0) return [];
            var values = new long[(int)count];
            Marshal.Copy(data, values, 0, values.Length);
            _ = XFree(data);
            return values;
        }
        finally
        {
            _ = XCloseDisplay(display);
            _ = XSetErrorHandler(before);
        }
    }

    // Xlib's own handler ends the process on an error (a window gone meanwhile): the test fails instead.
    private static unsafe nint SetQuietErrors() => XSetErrorHandler((nint)(delegate* unmanaged<nint, nint, int>)&IgnoreError);

    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    private static int IgnoreError(nint display, nint error) => 0;

    [LibraryImport("libX11.so.6")]
    private static partial nint XSetErrorHandler(nint handler);

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete, nint type,
        out nint actualType, out int actualFormat, out nint items, out nint bytesAfter, out nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);
}
