/*
 * Renders a scene holding only a camera with a flat clear colour and the colour-adjust effect,
 * then reads one pixel back from captured frames. The effect's fields are changed between captures
 * with no extra frame run, so each capture shows whether a change reaches the very next frame. The
 * changes add up: saturation stays at 0 when brightness is lowered.
 */
using Kickabout.Desktop.Window;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Game;
using Kickabout.Game.Scripts.Utils;

namespace Kickabout.Desktop.Tests.Window;

/// <summary>The game's colour-adjust effect through the real renderer and its shader.</summary>
public class ColorAdjustWindowTests
{
    [Fact]
    public void ColourAdjust_LeavesTheImageAtOnes_AndChangesTheVeryNextFrame()
    {
        var problem = DisplayCheck.Problem();
        if (problem is not null) Assert.Fail($"Window tests need a display: {problem}. To fix it, {DisplayCheck.Advice} (./test.sh does both).");
        var content = new MemoryContentSource(FolderContentSource.FindDefault()).AddScene("Colour", """
            {"objects":[{"name":"Camera","components":[
              {"type":"Camera","fields":{"clearColor":"#CC4020"}},
              {"type":"ColorAdjustEffect","fields":{"shader":"ColorAdjust"}}]}]}
            """);
        using var host = new WindowHost(
            new GameRuntimeOptions { Content = content, Types = GameSetup.RegisterTypes(new ContentTypes()), LogToStandardError = false, Seed = 1 },
            new WindowHostOptions { Hidden = true, Title = "Kickabout test", FixedDeltaTime = 1f / 60f, Audio = false, TargetFrameRate = 0, RememberPlace = false });
        host.Runtime.Scenes.LoadNow("Colour");
        // One frame is run before the effect is looked up and the first picture is taken.
        host.RunFrame();
        var effect = host.Runtime.FindFirst<ColorAdjustEffect>()!;

        var path = WindowTestScene.NextCapturePath();
        var plain = host.CaptureFrame(path)[270, 480];
        WindowTestScene.Explain(path, () =>
        {
            // The clear colour #CC4020 should come through unchanged; 2 steps either way leave
            // room for rounding in the shader.
            Assert.InRange(plain.R, 0xCC - 2, 0xCC + 2);
            Assert.InRange(plain.G, 0x40 - 2, 0x40 + 2);
            Assert.InRange(plain.B, 0x20 - 2, 0x20 + 2);
        });

        effect.saturation = 0f;
        path = WindowTestScene.NextCapturePath();
        var grey = host.CaptureFrame(path)[270, 480];
        WindowTestScene.Explain(path, () =>
        {
            // Grey means three equal channels, whatever their level. The level must lie between
            // the old green and red, 64 to 204; a plain average of the three channels, for
            // example, would be 100.
            Assert.InRange(grey.R - grey.B, -2, 2);
            Assert.InRange(grey.G - grey.B, -2, 2);
            Assert.InRange((int)grey.G, 0x40, 0xCC);
        });

        // Contrast is set to 1 so that brightness alone has to bring the picture to black.
        effect.brightness = 0f;
        effect.contrast = 1f;
        path = WindowTestScene.NextCapturePath();
        var dark = host.CaptureFrame(path)[270, 480];
        WindowTestScene.Explain(path, () => Assert.True(dark.R <= 2 && dark.G <= 2 && dark.B <= 2, $"not black: {dark}"));
        Assert.Equal(0, host.Runtime.Log.ErrorCount);
    }
}
