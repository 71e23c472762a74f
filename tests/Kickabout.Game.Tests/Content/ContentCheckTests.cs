using Kickabout.Engine;
using Kickabout.Engine.Animation;
using Kickabout.Engine.Content;
using Kickabout.Game;

namespace Kickabout.Game.Tests.Content;

/// <summary>Loads every scene, template, asset, clip and animator graph under content/ and fails with the whole list of errors.</summary>
public class ContentCheckTests
{
    [Fact]
    public void EveryAuthoredFile_Loads()
    {
        using var runtime = new GameRuntime(new GameRuntimeOptions
        {
            Content = FolderContentSource.FindDefault(),
            Types = GameSetup.RegisterTypes(new ContentTypes()),
            LogToStandardError = false,
        });

        var errors = runtime.Content.CheckAll();
        errors.AddRange(AnimationContent.CheckAll(runtime.Content));

        Assert.True(errors.Count == 0, "content errors:\n" + string.Join("\n", errors));
        Assert.Contains(GameSetup.BootScene, runtime.Content.SceneNames());
    }
}
