using Kickabout.Engine.Content;

namespace Kickabout.Game.Tests.SceneUtils;

public class DontDestroySceneObjectTests
{
    [Fact]
    public void MarkedObject_SurvivesTheNextSceneLoad_WithItsChildren_WhileOthersGo()
    {
        using var host = GameTestHost.Create(new MemoryContentSource()
                .AddScene("First", """
                    {"objects":[
                      {"name":"Music","components":[{"type":"DontDestroySceneObject"}],"children":[{"name":"Speaker"}]},
                      {"name":"Scenery"}
                    ]}
                    """)
                .AddScene("Second", """{"objects":[{"name":"Pitch"}]}"""));
        host.LoadScene("First");
        host.Step();

        host.Runtime.Scenes.Load("Second");
        host.Step(2);

        Assert.NotNull(host.Find("Pitch"));
        Assert.Null(host.Find("Scenery"));
        Assert.True(host.Find("Music")!.SurvivesSceneLoads);
        Assert.NotNull(host.Find("Music/Speaker"));
    }
}
