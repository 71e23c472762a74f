using System.Numerics;
using Kickabout.Engine.UI;
using static Kickabout.Engine.Tests.UI.UiPointerEventTests;
using static Kickabout.Engine.Tests.UI.UiTestScene;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.Tests.UI;

/// <summary>The UI is laid out once a frame: by the drawing when something draws, else by the input step.</summary>
public class UiLayoutOncePerFrameTests
{
    /// <summary>Stands in for the window's renderer: lays the UI out before it would draw.</summary>
    private sealed class Drawer(UiSystem ui) : IFrameSystem
    {
        public void RunStage(FrameStage stage) => ui.Layout();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryFrame_LaysTheUiOutOnce_AndClicksStillLand(bool drawn)
    {
        using var scene = Load(ButtonScene, RecorderRoot);
        var ui = UiSystem.Of(scene.Runtime);
        if (drawn) scene.Runtime.AddSystem(FrameStage.Render, new Drawer(ui));
        scene.Host.Step(2);
        int before = ui.LayoutPasses;

        scene.Drag(new Vector2(270, 480), new Vector2(270, 480));
        scene.Host.Step(6);

        Assert.Equal(9, ui.LayoutPasses - before); // nine frames: the press, the move and the release, then six more
        Assert.Equal(1, scene.Get<UiRecorder>("Recorder").Events.Count(e => e == "clicked"));
    }

    [Fact]
    public void ScreenThatChangedSizeSinceTheDrawing_IsLaidOutAgainForInput()
    {
        using var scene = Load(ButtonScene, RecorderRoot);
        var ui = UiSystem.Of(scene.Runtime);
        scene.Runtime.AddSystem(FrameStage.Render, new Drawer(ui));
        scene.Host.Step(2);
        int before = ui.LayoutPasses;

        scene.Runtime.Input.ScreenSize = new Vector2(1080, 1920); // the window was resized after the frame was drawn
        scene.Host.Step();

        Assert.Equal(2, ui.LayoutPasses - before); // once for the new size in input, once for the drawing
    }
}
