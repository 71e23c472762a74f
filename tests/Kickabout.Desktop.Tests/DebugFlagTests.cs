/*
 * Loads the first scene with and without the debug option and expects a DebugWindow only with it.
 */
using Kickabout.Game.Scripts.Debug.TestDebug;
using Kickabout.Game.Tests;
using Kickabout.Desktop.Cli;
using Kickabout.Desktop.Hosting;

namespace Kickabout.Desktop.Tests;

public class DebugFlagTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DebugFlag_OpensTheDebugWindow_OverTheFirstScene_AndOnlyThen(bool debug)
    {
        using var host = GameTestHost.Create();

        Assert.True(FirstScene.TryLoad(host.Runtime, new CommandLineOptions { Headless = true, Debug = debug }, out _));
        // A few steps let the loaded scene run before the window is looked for; where present, it
        // must also outlive scene changes.
        host.Step(3);

        var window = host.Runtime.FindFirst<DebugWindow>();
        Assert.Equal(debug, window is not null);
        if (window is not null) Assert.True(window.SceneObject.SurvivesSceneLoads);
    }
}
