/*
 * Tests how animation clips and graphs are read from JSON content, how the errors in them are
 * reported, and how scenes and components use the result. The two theories feed one broken file
 * each to AnimationContent and look for the file path and a fragment of the message in the
 * exception. The facts after them load whole scenes, drive float curves into components, resolve
 * hook types by name and collect errors over all files at once. Nearly all of them work on an
 * AnimationFixture, whose content must be added before the clip, graph or scene that needs it is
 * asked for.
 */
using Kickabout.Engine.Animation;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.Tests.Animation;

public class AnimationContentTests
{
    /// <summary>
    /// Each row holds one defect and a fragment of the message it must give. The last row also pins
    /// the place inside the file, events[0], together with the offending time 1.5 in a clip of
    /// length 1.
    /// </summary>
    [Theory]
    [InlineData("""{ "loop": true }""", "'length' is missing")]
    [InlineData("""{ "length": 1, "curves": [ { "path": "A", "property": "colour", "keys": [[0, 1]] } ] }""", "'colour' is not a property")]
    [InlineData("""{ "length": 1, "curves": [ { "path": "A", "property": "position", "keys": [[0.5, [0, 0, 0]], [0.2, [1, 0, 0]]] } ] }""", "must not decrease")]
    [InlineData("""{ "length": 1, "curves": [ { "path": "A", "property": "position", "keys": [[2, [0, 0, 0]]] } ] }""", "lies outside the clip")]
    [InlineData("""{ "length": 1, "curves": [ { "path": "A", "property": "active", "keys": [[0, 1]] } ] }""", "true or false")]
    [InlineData("""{ "length": 1, "curves": [ { "path": "A", "property": "rotation", "keys": [[0, [0, 0, 0, 0]]] } ] }""", "length zero")]
    [InlineData("""{ "length": 1, "curves": [ { "path": "A", "property": "float", "keys": [[0, 1]] } ] }""", "'name' is missing")]
    [InlineData("""{ "length": 1, "events": [ { "time": 1.5, "function": "Hit" } ] }""", "events[0]: time 1.5 lies outside")]
    public void BadClip_FailsWithThePlaceOfEachError(string json, string expected)
    {
        // The path is the one GetClip looks up for the name "bad", and the same path must come
        // back in the message.
        var source = new MemoryContentSource().Add("animation/clips/bad.json", json);
        using var runtime = new GameRuntime(new GameRuntimeOptions { Content = source, LogToStandardError = false });
        var e = Assert.Throws<ContentLoadException>(() => AnimationContent.GetClip(runtime.Content, "bad"));
        Assert.Contains("animation/clips/bad.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// The rows break one graph rule each. EventCounter is registered by the fixture but is a
    /// Behaviour and not a StateHook, so that row fails on the kind of type, while NoSuchHook fails
    /// on the lookup itself. The trigger row is refused for giving a trigger a value, the float row
    /// for giving a float a value without an "op".
    /// </summary>
    [Theory]
    [InlineData("""{ "states": [] }""", "at least one state")]
    [InlineData("""{ "states": [ { "name": "A", "clip": "nope" } ] }""", "no animation clip named 'nope'")]
    [InlineData("""{ "states": [ { "name": "A", "clip": "c" } ], "defaultState": "B" }""", "no state named 'B'")]
    [InlineData("""{ "states": [ { "name": "A", "clip": "c" } ], "transitions": [ { "from": "A", "to": "A" } ] }""", "needs conditions, an exit time, or both")]
    [InlineData("""{ "states": [ { "name": "A", "clip": "c" } ], "transitions": [ { "from": "A", "to": "Z", "exitTime": 1 } ] }""", "no state named 'Z'")]
    [InlineData("""{ "parameters": [ { "name": "T", "type": "trigger" } ], "states": [ { "name": "A", "clip": "c" } ], "transitions": [ { "from": "*", "to": "A", "conditions": [ { "parameter": "T", "value": true } ] } ] }""", "is a trigger")]
    [InlineData("""{ "parameters": [ { "name": "F", "type": "float" } ], "states": [ { "name": "A", "clip": "c" } ], "transitions": [ { "from": "*", "to": "A", "conditions": [ { "parameter": "F", "value": 1 } ] } ] }""", "is a float")]
    [InlineData("""{ "parameters": [ { "name": "F", "type": "integer" } ], "states": [ { "name": "A", "clip": "c" } ] }""", "not a parameter type")]
    [InlineData("""{ "states": [ { "name": "A", "clip": "c", "hooks": [ { "type": "NoSuchHook" } ] } ] }""", "unknown type 'NoSuchHook'")]
    [InlineData("""{ "states": [ { "name": "A", "clip": "c", "hooks": [ { "type": "EventCounter" } ] } ] }""", "is not a state hook")]
    [InlineData("""{ "states": [ { "name": "A", "clip": "c", "hooks": [ { "type": "CountingHook", "fields": { "colour": 1 } } ] } ] }""", "no authored field 'colour'")]
    [InlineData("""{ "states": [ { "name": "A", "blend": { "parameter": "Missing", "motions": [ { "clip": "c", "threshold": 0 } ] } } ] }""", "no parameter named 'Missing'")]
    public void BadGraph_FailsWithThePlaceOfEachError(string json, string expected)
    {
        using var f = new AnimationFixture();
        // Clip "c" exists so that rows naming it fail only on their own defect; "nope" is left out
        // on purpose of its row.
        f.PoseClip("c", 0f).Graph("bad", json);
        var e = Assert.Throws<ContentLoadException>(() => AnimationContent.GetGraph(f.Runtime.Content, "bad"));
        Assert.Contains("animation/graphs/bad.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void SceneComponents_NameTheirGraphAndClips_AndPlay()
    {
        using var f = new AnimationFixture();
        // The clip carries no loop flag, so the looping below comes from the graph state and the
        // ping-pong from the player's wrapMode field.
        f.Clip("ramp", AnimationFixture.RampClip);
        f.Graph("Ramp", """{ "states": [ { "name": "Ramp", "clip": "ramp", "loop": true } ] }""");
        f.Content.AddScene("Anim", """
            { "objects": [
                { "name": "Driven", "components": [ { "type": "Animator", "fields": { "graph": "Ramp" } } ], "children": [ { "name": "Bone" } ] },
                { "name": "Played", "components": [ { "type": "ClipPlayer", "fields": { "clip": "ramp", "wrapMode": "PingPong" } } ], "children": [ { "name": "Bone" } ] }
            ] }
            """);
        f.Runtime.Scenes.LoadNow("Anim");
        f.Step(75); // 1.25 s
        // Looping maps 1.25 s to 1.25 - 1 = 0.25, and x reads as the clip time.
        Assert.Equal(0.25f, f.Runtime.FindByPath("Driven/Bone")!.Transform.LocalPosition.X, 3);
        // Ping-pong is on its way back at 1.25 s, so the clip time is 2 - 1.25 = 0.75.
        Assert.Equal(0.75f, f.Runtime.FindByPath("Played/Bone")!.Transform.LocalPosition.X, 3);
        // The animator and the clip player are counted by the same system.
        Assert.Equal(2, AnimationSystem.For(f.Runtime).ActiveCount);
    }

    [Fact]
    public void SceneNamingAMissingGraph_DoesNotLoad_AndSaysWhere()
    {
        using var f = new AnimationFixture();
        f.Content.AddScene("Anim", """{ "objects": [ { "name": "Driven", "components": [ { "type": "Animator", "fields": { "graph": "Nope" } } ] } ] }""");
        // The error has to surface while the scene loads, and name the object, the field and the
        // missing graph, so that an author can find the reference.
        var e = Assert.Throws<ContentLoadException>(() => f.Runtime.Scenes.LoadNow("Anim"));
        Assert.Contains("Driven", e.Message);
        Assert.Contains("graph", e.Message);
        Assert.Contains("no animator graph named 'Nope'", e.Message);
    }

    [Fact]
    public void FloatCurves_DriveComponentsThatOfferTheFloat_ByNameAndType()
    {
        using var f = new AnimationFixture();
        // An empty path means the player's own object. The first curve finds its target by the
        // float's name alone, the second also names the component type.
        f.Clip("fade", """
            { "length": 1, "curves": [
                { "path": "", "property": "float", "name": "alpha", "keys": [[0, 0], [1, 1]] },
                { "path": "Bone", "property": "float", "component": "Fader", "name": "alpha", "keys": [[0, 1], [1, 0]] } ] }
            """);
        f.MakeRig();
        var rootFader = f.Character!.AddComponent<Fader>();
        var boneFader = f.Bone.SceneObject.AddComponent<Fader>();
        f.AddPlayer(playAutomatically: true, "fade");
        // Half a second in, the rising and the falling curve both read 0.5, well away from the
        // faders' starting value of -1.
        f.Step(30);
        Assert.Equal(0.5f, rootFader.Alpha, 2);
        Assert.Equal(0.5f, boneFader.Alpha, 2);
        // 70 frames are about 1.17 s, past the end of the clip, so the curves' last values must
        // remain.
        f.Step(40);
        Assert.Equal(1f, rootFader.Alpha, 4);
        Assert.Equal(0f, boneFader.Alpha, 4);
    }

    [Fact]
    public void HookTypes_AreRegisteredWithTheirAssembly()
    {
        // Only the assembly scan fills this registry; the fixture, which adds CountingHook by
        // hand, would hide a scan that misses it.
        var types = new ContentTypes().AddAssembly(typeof(AnimationContentTests).Assembly);
        Assert.True(types.TryResolve("CountingHook", out var type, out _));
        Assert.Equal(typeof(CountingHook), type);
    }

    [Fact]
    public void CheckAll_CollectsTheErrorsOfEveryFile()
    {
        using var f = new AnimationFixture();
        f.PoseClip("good", 0f).Clip("bad", """{ "length": 0 }""").Graph("broken", """{ "states": [ { "name": "A", "clip": "missing" } ] }""");
        var errors = AnimationContent.CheckAll(f.Runtime.Content);
        // The good clip adds nothing, and the failure of one file does not keep the other from
        // being checked.
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.Contains("bad.json") && e.Contains("more than zero"));
        Assert.Contains(errors, e => e.Contains("broken.json") && e.Contains("missing"));
    }

    /// <summary>
    /// Offers a single float, "alpha", at index 0. Another name gives -1, and the accessors can
    /// ignore the index because there is just one.
    /// </summary>
    private sealed class Fader : Behaviour, IAnimatableFloats
    {
        /// <summary>
        /// Starts outside the 0 to 1 range of the curves, so a value that was never written shows
        /// up.
        /// </summary>
        public float Alpha = -1f;

        public int FindAnimatableFloat(string name) => name == "alpha" ? 0 : -1;

        public float GetAnimatableFloat(int index) => Alpha;

        public void SetAnimatableFloat(int index, float value) => Alpha = value;
    }
}
