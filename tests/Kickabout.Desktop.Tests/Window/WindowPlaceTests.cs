/*
 * Opens three window hosts one after another on the same data folder, to show that size, position
 * and full-screen state carry over from one run to the next. Each host is disposed before the next
 * opens, and only the folder links them.
 */
using Kickabout.Desktop.Window;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Raylib_cs;

namespace Kickabout.Desktop.Tests.Window;

public class WindowPlaceTests
{
    /// <summary>
    /// Content and types are empty, since only the window matters here; the data folder is the one
    /// thing that varies.
    /// </summary>
    private static WindowHost Open(string dataFolder) => new(
        new GameRuntimeOptions { Content = new MemoryContentSource(), Types = new ContentTypes(), DataFolder = dataFolder, LogToStandardError = false, Seed = 1 },
        new WindowHostOptions { Hidden = true, FixedDeltaTime = 1f / 60f, Audio = false, TargetFrameRate = 0 });

    [Fact]
    public void Window_OpensAsLargeAndWhereItWasLeft_AndInFullScreenIfLeftSo()
    {
        if (DisplayCheck.Problem() is { } problem) Assert.Fail($"Window tests need a display: {problem}. To fix it, {DisplayCheck.Advice}.");
        var folder = Directory.CreateTempSubdirectory("kickabout-place-").FullName;
        try
        {
            using (var host = Open(folder))
            {
                // Set through raylib rather than the host, so the host has to notice the change
                // itself.
                Raylib.SetWindowSize(480, 800);
                Raylib.SetWindowPosition(100, 60);
                for (int i = 0; i < 60; i++) host.RunFrame(); // the place is written once it has settled
                Assert.Equal(480, host.Runtime.Prefs.GetInt(WindowHost.WidthKey));
                Assert.Equal(800, host.Runtime.Prefs.GetInt(WindowHost.HeightKey));
            }
            using (var host = Open(folder))
            {
                host.RunFrame();
                Assert.Equal((480, 800), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
                var at = Raylib.GetWindowPosition();
                Assert.Equal((100, 60), ((int)at.X, (int)at.Y));
                // Left on when this host is disposed, so the next one must open in full screen.
                host.SetFullScreen(true);
                host.RunFrame();
            }
            using (var host = Open(folder))
            {
                host.RunFrame();
                Assert.True(host.IsFullScreen);
                host.SetFullScreen(false);
                host.RunFrame();
                // The windowed size has to outlast a run that ended in full screen, not be
                // replaced by the screen's size.
                Assert.Equal((480, 800), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
