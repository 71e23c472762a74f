/*
 * Covers the ways a screenshot is asked for: the command-line flag in a windowed run, the same
 * flag with --headless, and a running host's SaveScreenshot. The first runs the game as a child
 * process and decodes the PNG it leaves; the second calls Program.Main directly and reads its
 * return code; the third opens a test scene. Each has its own temporary data folder, deleted
 * whatever the outcome.
 */
using Raylib_cs;

namespace Kickabout.Desktop.Tests.Window;

public class ScreenshotCommandTests
{
    [Fact]
    public unsafe void ScreenshotFlag_WritesA540x960PngOfTheAskedFrame_ThatIsNotOneColour()
    {
        if (Kickabout.Desktop.Window.DisplayCheck.Problem() is { } problem)
            Assert.Fail($"Window tests need a display: {problem}. To fix it, {Kickabout.Desktop.Window.DisplayCheck.Advice}.");
        var folder = Directory.CreateTempSubdirectory("kickabout-shot-");
        try
        {
            // Kept after the test, so that a failure can point at what the game drew.
            var png = Path.Combine(WindowTestScene.CaptureFolder, $"screenshot-flag-{Guid.NewGuid():N}", "out", "shot.png");

            // A child process: a window that fails natively takes down only this run, not the test host.
            var run = GameProcess.Run(["--scene", "Showroom", "--frames", "12", "--screenshot", png, "--screenshot-frame", "10", "--data-dir", folder.FullName]);

            // The exit code alone would not show that a picture was written, so the file must
            // exist too.
            Assert.True(run.ExitCode == 0 && File.Exists(png), run.Explain());
            var image = Raylib.LoadImage(png);
            try
            {
                Assert.True((image.Width, image.Height) == (540, 960), $"{image.Width}x{image.Height}: {png}");
                var colours = new HashSet<uint>();
                // Every 16th pixel both ways gives 34 x 60 = 2,040 samples, enough to tell a drawn
                // scene from a blank one.
                for (int y = 0; y < image.Height; y += 16)
                    for (int x = 0; x < image.Width; x += 16)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        // Packs red, green and blue into one number and drops alpha, so pixels
                        // differing only in transparency count as one colour.
                        colours.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                    }
                Assert.True(colours.Count > 10, $"{colours.Count} colours: {png}");
            }
            finally
            {
                // The pixels lie in native memory that the garbage collector does not free, so
                // they are released even when an assertion throws.
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void ScreenshotFlag_WithHeadless_IsRefused_InsteadOfWritingNothing()
    {
        var folder = Directory.CreateTempSubdirectory("kickabout-headless-shot-");
        try
        {
            var png = Path.Combine(folder.FullName, "shot.png");

            int code = Program.Main(["--headless", "--frames", "3", "--screenshot", png, "--data-dir", folder.FullName]);

            Assert.Equal(2, code);
            Assert.False(File.Exists(png));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void F12Screenshot_GoesIntoTheDataFolder()
    {
        var folder = Directory.CreateTempSubdirectory("kickabout-f12-");
        try
        {
            // The inner block closes the scene before the finally block deletes the folder it
            // uses.
            using (var scene = WindowTestScene.Open(WindowTestScene.Camera, dataFolder: folder.FullName))
            {
                var path = scene.Host.SaveScreenshot();
                // The path is known at once, but the file is looked for only after another frame
                // has run.
                scene.Host.RunFrame();

                Assert.Equal(folder.FullName, Path.GetDirectoryName(path));
                Assert.True(File.Exists(path), path);
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
