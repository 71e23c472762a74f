/*
 * Opens a window three times on one data folder, disposing each host before the next starts, so a
 * frame limit can only carry over through the stored preferences. The first run checks the default
 * and switches limits, the second finds the last choice, and the third meets a stored number that
 * matches no limit. A frame is run after each change before the window's state is read.
 */
using Kickabout.Desktop.Settings;
using Kickabout.Desktop.Window;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Platform;
using Raylib_cs;

namespace Kickabout.Desktop.Tests.Window;

public class FrameLimitWindowTests
{
    /// <summary>
    /// The content is empty because no game is needed. The target rate of 60 is what the test later
    /// expects as Fps60 when no valid choice is stored.
    /// </summary>
    private static WindowHost Open(string dataFolder) => new(
        new GameRuntimeOptions { Content = new MemoryContentSource(), Types = new ContentTypes(), DataFolder = dataFolder, LogToStandardError = false, Seed = 1 },
        new WindowHostOptions { Hidden = true, FixedDeltaTime = 1f / 60f, Audio = false, TargetFrameRate = 60, RememberPlace = false });

    [Fact]
    public void TheChosenFrameLimit_SwitchesVerticalSync_AndComesBackAtTheNextStart()
    {
        if (DisplayCheck.Problem() is { } problem) Assert.Fail($"Window tests need a display: {problem}. To fix it, {DisplayCheck.Advice}.");
        var folder = Directory.CreateTempSubdirectory("kickabout-frame-limit-").FullName;
        try
        {
            using (var host = Open(folder))
            {
                host.RunFrame();
                Assert.Equal(FrameLimit.Fps60, host.FrameLimit); // the game's own rate until the player chooses
                Assert.False(Raylib.IsWindowState(ConfigFlags.VSyncHint));

                host.SetFrameLimit(FrameLimit.VSync);
                host.RunFrame();
                Assert.True(Raylib.IsWindowState(ConfigFlags.VSyncHint));

                host.SetFrameLimit(FrameLimit.Fps30);
                host.RunFrame();
                Assert.False(Raylib.IsWindowState(ConfigFlags.VSyncHint));
                // The preference holds the rate itself, so Fps30 is stored as 30.
                Assert.Equal(30, host.Runtime.Prefs.GetInt(FramePacing.PreferenceKey));
                // Ends on vertical sync, which differs from the default, so the next start can
                // only show it by reading the stored choice.
                host.SetFrameLimit(FrameLimit.VSync);
                host.RunFrame();
            }
            using (var host = Open(folder))
            {
                host.RunFrame();
                Assert.Equal(FrameLimit.VSync, host.FrameLimit);
                Assert.True(Raylib.IsWindowState(ConfigFlags.VSyncHint));
                // A stored value that names no limit is ignored.
                host.Runtime.Prefs.SetInt(FramePacing.PreferenceKey, 45);
            }
            // The 45 replaced the stored vertical sync, so this start falls back to the host's own
            // 60, not to the earlier choice.
            using (var host = Open(folder))
            {
                host.RunFrame();
                Assert.Equal(FrameLimit.Fps60, host.FrameLimit);
                Assert.False(Raylib.IsWindowState(ConfigFlags.VSyncHint));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
