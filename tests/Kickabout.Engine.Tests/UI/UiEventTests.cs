/*
 * Checks how UI events call their listeners, both those added in code and those authored in scene
 * JSON. The first tests drive UiEvent directly and compare the order of calls; the later ones load
 * a scene, where an authored listener is bound to a method of a UiRecorder component, and either
 * tap the button or expect the load to fail.
 */
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;
using Kickabout.Engine.UI;

namespace Kickabout.Engine.Tests.UI;

public class UiEventTests
{
    [Fact]
    public void Invoke_SkipsListenersOfDestroyedComponents_AndSeesChangesFromTheNextCall()
    {
        using var ui = UiTestScene.Load("", """{"name": "Recorder", "components": [{"type": "UiRecorder"}]}""");
        var recorder = ui.Get<UiRecorder>("Recorder");
        var e = new UiEvent();
        var calls = new List<string>();
        e.AddListener(recorder.Clicked);
        // Held in a variable because RemoveListener needs the same delegate that was added.
        Action second = () => calls.Add("second");
        e.AddListener(() =>
        {
            calls.Add("first");
            e.RemoveListener(second);
            e.AddListener(() => calls.Add("added"));
        });
        e.AddListener(second);

        // The list is fixed when the call starts: second still runs although first has just
        // removed it, and added waits for the next call.
        e.Invoke();
        recorder.Destroy();
        // The recorder is destroyed, so it is skipped. The listener that first adds during this
        // call does not run, which leaves a single added.
        e.Invoke();

        Assert.Equal(["first", "second", "first", "added"], calls);
        Assert.Equal(["clicked"], recorder.Events);
    }

    [Fact]
    public void Invoke_FromInsideAListener_RunsEveryListenerOfBothCalls()
    {
        var e = new UiEvent<int>();
        var seen = new List<int>();
        // The check for 1 ends the recursion. The inner call runs both listeners, giving 2 and 20,
        // before the outer call goes on to its second listener and gives 10.
        e.AddListener(v => { seen.Add(v); if (v == 1) e.Invoke(2); });
        e.AddListener(v => seen.Add(v * 10));

        e.Invoke(1);

        Assert.Equal([1, 2, 20, 10], seen);
    }

    [Fact]
    public void AuthoredListener_WithFixedArgument_CallsMethodWithIt()
    {
        using var ui = UiTestScene.Load(UiTestScene.Element("B", 540, 960, 200, 200, """
            {"type": "UiImage"},
            {"type": "UiButton", "fields": {"onClick": [{"ref": "Recorder", "component": "UiRecorder", "method": "Named", "argument": "play"}]}}
            """), """{"name": "Recorder", "components": [{"type": "UiRecorder"}]}""");

        // Canvas point (540, 960) lies at pixel (270, 480), as one canvas unit is half a pixel
        // here.
        ui.Host.Tap(new System.Numerics.Vector2(270, 480));

        Assert.Equal(["named play"], ui.Get<UiRecorder>("Recorder").Events);
    }

    [Theory]
    [InlineData("""{"type": "UiImage", "fields": {"sprite": "Nope"}}""", "field 'sprite': no sprite named 'Nope'")]
    [InlineData("""{"type": "UiText", "fields": {"font": 3}}""", "field 'font': expected a font name")]
    [InlineData("""{"type": "UiButton", "fields": {"onClick": [{"ref": "Canvas/X", "component": "UiRecorder", "method": "Missing"}]}}""", "UiRecorder has no public method 'Missing'")]
    [InlineData("""{"type": "UiButton", "fields": {"onClick": [{"ref": "Canvas/Nowhere", "component": "UiRecorder", "method": "Clicked"}]}}""", "field 'onClick[0]': reference 'Canvas/Nowhere' names no object")]
    [InlineData("""{"type": "UiToggle", "fields": {"onValueChanged": [{"ref": "Canvas/X", "method": "Toggled"}]}}""", "a listener is")]
    public void BadAuthoredUi_FailsToLoad_NamingObjectAndField(string component, string expected)
    {
        // X carries a UiRecorder of its own, so a reference to Canvas/X resolves and the row fails
        // on its intended fault alone.
        var json = $$$"""{"objects": [{"name": "Canvas", "components": [{"type": "Canvas"}], "children": [{"name": "X", "components": [{"type": "UiRecorder"}, {{{component}}}]}]}]}""";
        var content = new MemoryContentSource().AddScene("Bad", json);
        using var host = new HeadlessHost(new GameRuntimeOptions
        {
            Content = content,
            Types = new ContentTypes().AddAssembly(typeof(UiEventTests).Assembly),
            LogToStandardError = false,
        });

        var error = Assert.ThrowsAny<Exception>(() => host.LoadScene("Bad"));

        Assert.Contains("object 'Canvas/X'", error.Message);
        Assert.Contains(expected, error.Message);
    }
}
