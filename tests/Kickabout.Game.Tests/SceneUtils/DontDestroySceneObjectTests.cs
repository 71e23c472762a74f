/*
 * Checks, in one headless run over two in-memory scenes, that an object carrying
 * DontDestroySceneObject outlives a scene load together with its child, while an unmarked object
 * of the same scene does not.
 */
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;

namespace Kickabout.Game.Tests.SceneUtils;

public class DontDestroySceneObjectTests
{
    [Fact]
    public void MarkedObject_SurvivesTheNextSceneLoad_WithItsChildren_WhileOthersGo()
    {
        using var host = new HeadlessHost(new GameRuntimeOptions
        {
            Content = new MemoryContentSource()
                .AddScene("First", """
                    {"objects":[
                      {"name":"Music","components":[{"type":"DontDestroySceneObject"}],"children":[{"name":"Speaker"}]},
                      {"name":"Scenery"}
                    ]}
                    """)
                .AddScene("Second", """{"objects":[{"name":"Pitch"}]}"""),
            Types = GameSetup.RegisterTypes(new ContentTypes()),
            LogToStandardError = false,
        });
        host.LoadScene("First");
        // One frame runs before the switch, so the component has been part of a running scene when
        // the load comes.
        host.Step();

        host.Runtime.Scenes.Load("Second");
        host.Step(2);

        Assert.NotNull(host.Find("Pitch"));
        // Scenery is the control: if loads removed nothing, the Music checks would pass for the
        // wrong reason.
        Assert.Null(host.Find("Scenery"));
        Assert.True(host.Find("Music")!.SurvivesSceneLoads);
        Assert.NotNull(host.Find("Music/Speaker"));
    }
}
