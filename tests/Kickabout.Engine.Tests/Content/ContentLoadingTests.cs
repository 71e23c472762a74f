/*
 * Checks how JSON text for scenes, templates and config assets turns into live objects, and how
 * mistakes in that text are reported. A test puts its files into a MemoryContentSource, creates a
 * runtime over it, then triggers the load with Scenes.LoadNow, Instantiate or GetAsset. It ends by
 * looking objects up in the runtime, or by catching a ContentLoadException and comparing its
 * message. The tests share only constant text and build their own source and runtime, so they do
 * not depend on running order. Expected messages are literal substrings, so rewording a loader
 * error means changing the cases here too.
 */
using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Mathematics;
using Kickabout.Engine.UI;

namespace Kickabout.Engine.Tests.Content;

public class ContentLoadingTests
{
    /// <summary>
    /// The Holder on Root carries many kinds of field value at once: numbers, text, a vector, a
    /// colour, references, an asset, arrays, nested records, a curve and an enum. Its references
    /// point to a child and to Other, both of which come later in the text, so they can be filled
    /// only after those objects exist. The assertions in Scene_LoadsObjectsComponentsAndFields
    /// repeat these literals; change both together.
    /// </summary>
    private const string Scene = """
        {
          "objects": [
            { "name": "Root", "layer": "Ground", "position": [1, 2, 3], "rotation": [0, 90, 0],
              "components": [
                { "type": "Holder", "fields": {
                    "count": 3, "speed": 2.5, "label": "hi", "offset": [1, 0, -1], "tint": "#FF000080",
                    "target": { "ref": "Root/Child" }, "targetTransform": { "ref": "Other" },
                    "other": { "ref": "Other" }, "tuning": "Tuning", "numbers": [1, 2, 3],
                    "stages": [ { "scene": "A" }, { "scene": "B", "bonus": true } ],
                    "curve": [[0, 0, 1, 1], [1, 1, 1, 1]], "direction": "Right", "_secret": 7 } }
              ],
              "children": [ { "name": "Child", "active": false } ] },
            { "name": "Other", "components": [ { "type": "Holder", "enabled": false } ] }
          ]
        }
        """;

    /// <summary>
    /// A layer's number is its position in the layers array, which makes Ground 1. Tuning names
    /// itself as its own fallback: a loader that built the asset anew at each mention would never
    /// finish. Each call returns a new source, so a caller can add to it without touching another
    /// test.
    /// </summary>
    private static MemoryContentSource Content() => new MemoryContentSource()
        .Add("config/physics.json", """{ "layers": ["Default", "Ground"] }""")
        .AddScene("Main", Scene)
        .AddConfig("Tuning", """{ "type": "TuningAsset", "fields": { "strength": 4, "fallback": "Tuning" } }""");

    [Fact]
    public void Scene_LoadsObjectsComponentsAndFields()
    {
        using var runtime = TestRuntime.Create(Content());
        runtime.Scenes.LoadNow("Main");

        var root = runtime.FindObject("Root")!;
        var holder = root.GetComponent<Holder>()!;
        // "Ground" is the second entry of layers in config/physics.json, counted from 0.
        Assert.Equal(1, root.Layer);
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.Position);
        Assert.Equal(3, holder.count);
        Assert.Equal(2.5f, holder.speed);
        Assert.Equal("hi", holder.label);
        Assert.Equal(new Vector3(1, 0, -1), holder.offset);
        // The colour text is red, green, blue, alpha in hex pairs: FF, 00, 00, 80. The last pair
        // is 128 in decimal, hence an alpha of 128 / 255 and not exactly one half.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), holder.tint);
        // The reference is a path from the root object, "Root/Child". The child is inactive, which
        // must not keep the reference from finding it.
        Assert.Same(root.Transform.Find("Child")!.SceneObject, holder.target);
        Assert.False(holder.target!.ActiveSelf);
        Assert.Same(runtime.FindObject("Other")!.Transform, holder.targetTransform);
        // The same text, "Other", filled targetTransform with a Transform above and fills this
        // field with a Holder: the type of the field decides which part of the named object it
        // receives. A disabled component still counts as a match.
        Assert.False(holder.other!.Enabled);
        Assert.Equal(4f, holder.tuning!.strength);
        // The asset's reference to itself must yield the very instance being loaded, so that
        // instance has to be known to the loader before its fields are complete. The count of 1
        // below shows that meeting the asset twice, from the scene and from itself, does not
        // enable it twice.
        Assert.Same(holder.tuning, holder.tuning.fallback);
        Assert.Equal(1, holder.tuning.EnabledCalls);
        Assert.Equal(new[] { 1, 2, 3 }, holder.numbers);
        Assert.Equal(["A", "B"], holder.stages.Select(s => s.scene));
        Assert.True(holder.stages[1].bonus);
        // Both keys lie on the line from (0, 0) to (1, 1) and their other numbers are all 1, so
        // the curve is straight and gives 0.5 halfway. The last argument compares to four decimal
        // places, leaving room for rounding.
        Assert.Equal(0.5f, holder.curve!.Evaluate(0.5f), 4);
        Assert.Equal(Direction.Right, holder.direction);
        Assert.Equal(7, holder.Secret);
        Assert.True(holder.Created);
    }

    /// <summary>
    /// Each case is one object and the message that must follow the file name; some messages are
    /// only the beginning of the real one. Numbers fail in different ways: 1e39 does not fit a
    /// float, so it is no usable number at all, while 1e24 fits but breaks the range. The range
    /// message prints the float widened to a double, which is why 1e24 reads
    /// 1.0000000138484279E+24. Nested values are named by their path, as in 'stages[0].scene', and
    /// nested objects by theirs, as in 'A/B'.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "components": [ { "type": "NoSuchType" } ] }""", "object 'A', field 'components[0]': unknown type 'NoSuchType'")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Holder", "fields": { "nope": 1 } } ] }""", "object 'A', field 'nope': Holder has no authored field 'nope'")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Holder", "fields": { "count": "three" } } ] }""", "object 'A', field 'count': expected a 32-bit integer")]
    [InlineData("""{ "name": "A", "children": [ { "name": "B", "components": [ { "type": "Holder", "fields": { "target": { "ref": "A/Missing" } } } ] } ] }""", "object 'A/B', field 'target': reference 'A/Missing' names no object")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Holder", "fields": { "tuning": "Missing" } } ] }""", "object 'A', field 'tuning': asset 'Missing'")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Holder", "fields": { "spawn": "Missing" } } ] }""", "object 'A', field 'spawn': no template named 'Missing'")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Holder", "fields": { "stages": [ { "scene": 3 } ] } } ] }""", "object 'A', field 'stages[0].scene': expected a text")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Holder", "fields": { "direction": "Up" } } ] }""", "object 'A', field 'direction': 'Up' is not a value of Direction")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Holder", "fields": { "numbers": null } } ] }""", "object 'A', field 'numbers': expected an array, found null")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Holder", "fields": { "stages": null } } ] }""", "object 'A', field 'stages': expected an array, found null")]
    [InlineData("""{ "name": "A", "components": [ { "type": "NavAgent", "fields": { "acceleration": -1e24 } } ] }""", "object 'A', field 'acceleration': -1.0000000138484279E+24 is outside the allowed 0 to 10000")]
    [InlineData("""{ "name": "A", "children": [ { "template": "Car\u0000x" } ] }""", "object 'A', field 'template': no template named")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Holder", "fields": { "label": null } } ] }""", "object 'A', field 'label': expected a text, found null")]
    [InlineData("""{ "name": "A", "layer": "Lava" }""", "object 'A', field 'layer': unknown layer 'Lava'")]
    [InlineData("""{ "name": "A", "colour": 1 }""", "object 'A', field 'colour': unknown key")]
    // Values the physics cannot take: they would throw inside a frame, or freeze the pitch.
    [InlineData("""{ "name": "A", "components": [ { "type": "Rigidbody", "fields": { "mass": 0 } } ] }""", "object 'A', field 'mass': 0 is outside the allowed 0.001 to 1000000")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Rigidbody", "fields": { "mass": -2 } } ] }""", "object 'A', field 'mass': -2 is outside")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Rigidbody", "fields": { "mass": 1e39 } } ] }""", "object 'A', field 'mass': expected a number")]
    [InlineData("""{ "name": "A", "components": [ { "type": "BoxCollider", "fields": { "size": [1, 1e24, 1] } } ] }""", "object 'A', field 'size': 1.0000000138484279E+24 is outside the allowed 0.0001 to 10000")]
    [InlineData("""{ "name": "A", "components": [ { "type": "SphereCollider", "fields": { "radius": 0 } } ] }""", "object 'A', field 'radius': 0 is outside")]
    [InlineData("""{ "name": "A", "components": [ { "type": "BoxCollider", "fields": { "center": [0, 1e308, 0] } } ] }""", "object 'A', field 'center': 1e308 at index 1 is too large")]
    [InlineData("""{ "name": "A", "components": [ { "type": "MeshCollider", "fields": { "vertices": [[0, 0, 0], [1e6, 0, 0], [0, 0, 1]], "triangles": [0, 1, 2] } } ] }""", "object 'A', field 'vertices': 1000000 is outside")]
    [InlineData("""{ "name": "A", "children": [ { "name": "B", "position": [0, 1e308, 0] } ] }""", "object 'A/B', field 'position': 1e308 at index 1 is too large")]
    [InlineData("""{ "name": "A", "position": [3e5, 0, 0] }""", "object 'A', field 'position': 300000 is outside")]
    [InlineData("""{ "name": "A", "scale": [1, 1e39, 1] }""", "object 'A', field 'scale': 1e39 at index 1 is too large")]
    [InlineData("""{ "name": "A", "rotation": [0, 0, 0, 0] }""", "object 'A', field 'rotation': a rotation [x, y, z, w] needs a length above zero")]
    public void BadScene_DoesNotLoad_AndTheErrorNamesFileObjectAndField(string objectJson, string expected)
    {
        // With two dollar signs only doubled braces mark a value to insert, so the single braces
        // stay plain JSON.
        var content = new MemoryContentSource().AddScene("Bad", $$"""{ "objects": [ {{objectJson}} ] }""");
        using var runtime = TestRuntime.Create(content);

        var e = Assert.Throws<ContentLoadException>(() => runtime.Scenes.LoadNow("Bad"));

        Assert.Contains("scenes/Bad.json: " + expected, e.Message);
        // A failed load must leave nothing behind. This also covers the cases where the mistake
        // sits in child B: the valid parent A must not appear either.
        Assert.Null(runtime.FindObject("A"));
    }

    /// <summary>
    /// Both ends of a range belong to it. The nearest float to 0.0001 is about 0.0000999999975,
    /// just below the bound, so comparing it as a double with 0.0001 would refuse a value the
    /// author wrote correctly. The upper bounds 10000 and 1000000 are exact in a float and test
    /// only that the end is included.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "Rigidbody", "fields": { "mass": 0.001 } }""")]
    [InlineData("""{ "type": "Rigidbody", "fields": { "mass": 1000000 } }""")]
    [InlineData("""{ "type": "BoxCollider", "fields": { "size": [0.0001, 10000, 1] } }""")]
    [InlineData("""{ "type": "SphereCollider", "fields": { "radius": 0.0001 } }""")]
    public void ValueOnTheBoundOfItsRange_Loads(string componentJson)
    {
        // A float holds 0.001 as 0.0010000000474974513: the bound as written must still fit.
        var content = new MemoryContentSource().AddScene("Edge", $$"""{ "objects": [ { "name": "A", "components": [ {{componentJson}} ] } ] }""");
        using var runtime = TestRuntime.Create(content);

        runtime.Scenes.LoadNow("Edge");

        Assert.NotNull(runtime.FindObject("A"));
    }

    [Theory]
    [InlineData("scenes/Bad.json", """{ "objects": [ { "name": "A\ud800" } ] }""", "the text at objects[0].name is not valid Unicode")]
    [InlineData("scenes/Bad.json", """{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "fields": { "label": "x\udfff" } } ] } ] }""", "the text at objects[0].components[0].fields.label is not valid Unicode")]
    [InlineData("scenes/Bad.json", """{ "objects": [ { "\udc00": 1 } ] }""", "the text at objects[0] (the name of member 1) is not valid Unicode")]
    [InlineData("templates/Car.json", """{ "name": "Car\ud83d" }""", "the text at name is not valid Unicode")]
    [InlineData("config/Tuning.json", """{ "type": "TuningAsset\ud800" }""", "the text at type is not valid Unicode")]
    public void LoneSurrogates_InAnyFile_AreAContentError_NamingTheFileAndThePlace(string file, string json, string expected)
    {
        // The file is added under its full path, not through AddScene or AddTemplate, so one test
        // body can serve scenes, templates and config, and the same path can begin the expected
        // message.
        var content = new MemoryContentSource().Add(file, json).AddScene("Uses", """{ "objects": [ { "template": "Car" } ] }""");
        using var runtime = TestRuntime.Create(content);

        var e = Assert.Throws<ContentLoadException>(() =>
        {
            // The folder picks the call that makes the runtime read the file. Reading has to
            // happen inside this lambda: an exception already thrown by TestRuntime.Create would
            // fail the test.
            if (file.StartsWith("scenes/", StringComparison.Ordinal)) runtime.Scenes.LoadNow("Bad");
            else if (file.StartsWith("templates/", StringComparison.Ordinal)) runtime.Instantiate("Car");
            else runtime.Content.GetAsset("Tuning");
        });

        Assert.Contains(file + ": " + expected, e.Message);
    }

    /// <summary>
    /// Guards the other side of the surrogate check: a high half followed by a low half is one
    /// valid character. Here 0xD83D and 0xDE00 give 0x10000 + 0x3D * 0x400 + 0x200 = 0x1F600, the
    /// character looked up below. A check that judged each escape alone would refuse it.
    /// </summary>
    [Fact]
    public void ASurrogatePairEscape_IsStillText()
    {
        var content = new MemoryContentSource().AddScene("Ok", """{ "objects": [ { "name": "Ball \ud83d\ude00" } ] }""");
        using var runtime = TestRuntime.Create(content);

        runtime.Scenes.LoadNow("Ok");

        Assert.NotNull(runtime.FindObject("Ball \U0001F600"));
    }

    /// <summary>
    /// The two mistakes sit in neighbouring components: an unknown type, then a true where a whole
    /// number belongs. The loader has to carry on past a component it cannot create to reach the
    /// second one.
    /// </summary>
    [Fact]
    public void BadScene_ReportsEveryError_NotJustTheFirst()
    {
        var content = new MemoryContentSource().AddScene("Bad", """
            { "objects": [ { "name": "A", "components": [ { "type": "Nope" }, { "type": "Holder", "fields": { "count": true } } ] } ] }
            """);
        using var runtime = TestRuntime.Create(content);

        var e = Assert.Throws<ContentLoadException>(() => runtime.Scenes.LoadNow("Bad"));

        // The exact count also rules out follow-on errors, such as a second complaint caused by
        // the component that was never created.
        Assert.Equal(2, e.Errors.Count);
    }

    /// <summary>
    /// The template refers to its wheel in two ways, by path from the template's root ("Car/Wheel")
    /// and by bare name ("Wheel"). Both must land inside the instance they belong to. Two instances
    /// exist at once, so a lookup through the whole runtime could give one car the other's wheel.
    /// </summary>
    [Fact]
    public void Template_Instance_RemapsReferencesIntoTheCopy()
    {
        var content = new MemoryContentSource().AddTemplate("Car", """
            { "name": "Car", "components": [ { "type": "Holder", "fields": { "target": { "ref": "Car/Wheel" }, "other": { "ref": "Wheel" } } } ],
              "children": [ { "name": "Wheel", "components": [ { "type": "Holder" } ] } ] }
            """);
        using var runtime = TestRuntime.Create(content);
        var parent = runtime.CreateObject("Lane");

        // This copy sits under Lane, so its full path no longer begins with "Car". The reference
        // "Car/Wheel" still has to resolve, which means it is read relative to the template and
        // not to the place of the copy.
        var a = runtime.Instantiate("Car", parent.Transform);
        var b = runtime.Instantiate("Car");

        var ha = a.GetComponent<Holder>()!;
        var hb = b.GetComponent<Holder>()!;
        Assert.NotSame(a, b);
        Assert.Same(a.Transform.Find("Wheel")!.SceneObject, ha.target);
        Assert.Same(b.Transform.Find("Wheel")!.SceneObject, hb.target);
        Assert.Same(a.Transform.Find("Wheel")!.SceneObject.GetComponent<Holder>(), ha.other);
        Assert.Same(parent.Transform, a.Transform.Parent);
        Assert.Null(b.Transform.Parent);
        // No frame is stepped before this, so Instantiate itself must have run the creation step
        // on both copies.
        Assert.True(ha.Created && hb.Created);
    }

    /// <summary>
    /// Override paths start below the instance's root: "" is the car itself and "Wheel" its child.
    /// References run both ways between the instance and the scene: an override on the car points
    /// to Spot, which comes later, and Spot points into the car. The scene reaches the wheel by the
    /// instance's new name, "Red car/Wheel", not by the template's name.
    /// </summary>
    [Fact]
    public void TemplateInstanceInAScene_AppliesOverrides_AndSceneRefsReachIntoIt()
    {
        var content = new MemoryContentSource()
            .AddTemplate("Car", """{ "name": "Car", "components": [ { "type": "Holder", "fields": { "count": 1 } } ], "children": [ { "name": "Wheel" } ] }""")
            .AddScene("S", """
                { "objects": [
                  { "template": "Car", "name": "Red car", "position": [5, 0, 0],
                    "overrides": [ { "path": "", "component": "Holder", "fields": { "count": 9, "target": { "ref": "Spot" } } }, { "path": "Wheel", "active": false } ] },
                  { "name": "Spot", "components": [ { "type": "Holder", "fields": { "target": { "ref": "Red car/Wheel" } } } ] }
                ] }
                """);
        using var runtime = TestRuntime.Create(content);
        runtime.Scenes.LoadNow("S");

        var car = runtime.FindObject("Red car")!;
        // The override's 9 replaces the template's 1.
        Assert.Equal(9, car.GetComponent<Holder>()!.count);
        Assert.Same(runtime.FindObject("Spot"), car.GetComponent<Holder>()!.target);
        Assert.False(car.Transform.Find("Wheel")!.SceneObject.ActiveSelf);
        Assert.Same(car.Transform.Find("Wheel")!.SceneObject, runtime.FindObject("Spot")!.GetComponent<Holder>()!.target);
        Assert.Equal(new Vector3(5, 0, 0), car.Transform.Position);
    }

    [Fact]
    public void NestedTemplates_KeepTheirOwnReferences_AndASceneOverridesPoseAndFieldsDeepInside()
    {
        // A world template holds a goal template; the scene moves the world, moves the goal inside it
        // and sets a field of the goal from the scene. Comments may sit on any object and override.
        var content = new MemoryContentSource()
            .AddTemplate("Goal", """
                { "name": "Goal", "comment": "posts and a net",
                  "components": [ { "type": "Holder", "fields": { "target": { "ref": "Goal/Aim" } } } ],
                  "children": [ { "name": "Aim", "position": [0, 1, 0] } ] }
                """)
            .AddTemplate("World", """
                { "name": "World", "comment": "ground and a goal",
                  "components": [ { "type": "Holder", "fields": { "target": { "ref": "World/Goal/Aim" } } } ],
                  "children": [ { "name": "Ground", "scale": [10, 1, 10] }, { "template": "Goal", "position": [0, 0, 20] } ] }
                """)
            .AddScene("S", """
                { "objects": [
                  { "name": "Root", "children": [
                    { "template": "World", "comment": "moved to the goal line", "position": [0, 0, 5],
                      "overrides": [
                        { "path": "Goal", "comment": "a shorter pitch", "position": [0, 0, 10], "rotation": [0, 90, 0],
                          "component": "Holder", "fields": { "count": 2, "other": { "ref": "Spot" } } },
                        { "path": "Ground", "scale": [4, 1, 4] } ] } ] },
                  { "name": "Spot", "components": [ { "type": "Holder" } ] }
                ] }
                """);
        using var runtime = TestRuntime.Create(content);
        runtime.Scenes.LoadNow("S");

        var world = runtime.FindByPath("Root/World")!;
        var goal = runtime.FindByPath("Root/World/Goal")!;
        var aim = goal.Transform.Find("Aim")!.SceneObject;
        // The scene's override on the goal sets count and other but not target, so target must
        // keep what the Goal template gave it. World's own reference takes the longer path,
        // "World/Goal/Aim", through the nested instance to the same object.
        Assert.Same(aim, goal.GetComponent<Holder>()!.target);
        Assert.Same(aim, world.GetComponent<Holder>()!.target);
        Assert.Equal(2, goal.GetComponent<Holder>()!.count);
        Assert.Same(runtime.FindObject("Spot")!.GetComponent<Holder>(), goal.GetComponent<Holder>()!.other);
        // A position in an override replaces the template's and does not add to it. World stands
        // at 5 and the goal at 10 inside it, giving 15; the 20 written in the World template is
        // gone, or the sum would be 25 or more.
        Assert.Equal(new Vector3(0, 0, 15), goal.Transform.Position);
        // The angle passes from degrees to a quaternion and back, so it is compared to three
        // decimal places instead of exactly.
        Assert.Equal(90f, MathEx.ToEuler(goal.Transform.LocalRotation).Y, 3);
        Assert.Equal(new Vector3(4, 1, 4), world.Transform.Find("Ground")!.LocalScale);
    }

    [Fact]
    public void TemplateInstance_TakesComponentsFromThePlacingFile_AfterItsOwn()
    {
        // A widget placed with a behaviour of its own (a button that slides in): the added
        // components follow the template's, read references of the placing file, take overrides,
        // and count when a check asks whether the scene uses their type.
        var content = new MemoryContentSource()
            .AddTemplate("Car", """{ "name": "Car", "components": [ { "type": "Holder", "fields": { "count": 1 } } ] }""")
            .AddScene("S", """
                { "objects": [
                  { "template": "Car",
                    "components": [ { "type": "Holder", "fields": { "count": 2, "target": { "ref": "Spot" } } }, { "type": "UiAlphaGroup", "fields": { "alpha": 0.5 } } ],
                    "overrides": [ { "component": "UiAlphaGroup", "fields": { "alpha": 0.25 } } ] },
                  { "name": "Spot" }
                ] }
                """);
        using var runtime = TestRuntime.Create(content);
        runtime.Scenes.LoadNow("S");

        // The placement gives no name, so the object keeps the template's.
        var car = runtime.FindObject("Car")!;
        var holders = new List<Holder>();
        car.GetComponents(holders);
        // The order matters here: 1 comes from the template, 2 from the scene.
        // GetComponent<Holder>() could show only one of them, so the list is needed to see both.
        Assert.Equal([1, 2], holders.ConvertAll(h => h.count));
        Assert.True(holders[0].Created && holders[1].Created);
        Assert.Same(runtime.FindObject("Spot"), holders[1].target);
        Assert.IsType<UiAlphaGroup>(car.Components[^1]);
        // The override aims at a component that the same placement adds, so overrides must be
        // applied after the added components exist. Otherwise the alpha would stay 0.5, or the
        // override would find no UiAlphaGroup.
        Assert.Equal(0.25f, car.GetComponent<UiAlphaGroup>()!.Alpha);
        // Car's own template has no UiAlphaGroup, so a check that looked only into templates would
        // miss it. UiRect appears in neither file and shows that the answer is not simply true for
        // any type.
        Assert.True(runtime.Content.SceneUses("S", typeof(UiAlphaGroup)));
        Assert.False(runtime.Content.SceneUses("S", typeof(UiRect)));
    }

    [Fact]
    public void OverridesOfAWidgetTemplate_PlaceItsElementsWhereTheOverridesSay()
    {
        // A UI element is placed as soon as its fields are in. The placing file's overrides are
        // fields too: the element and its children end where the overrides put them.
        var content = new MemoryContentSource()
            .AddTemplate("Badge", """
                { "name": "Badge", "components": [ { "type": "UiRect", "fields": { "size": [100, 50], "position": [10, 20] } } ],
                  "children": [ { "name": "Icon", "components": [ { "type": "UiRect", "fields": { "anchorMin": [1, 1], "anchorMax": [1, 1], "size": [20, 20] } } ] } ] }
                """)
            .AddScene("S", """
                { "objects": [ { "name": "Panel", "components": [ { "type": "UiRect", "fields": { "size": [400, 400] } } ], "children": [
                  { "template": "Badge", "overrides": [
                    { "component": "UiRect", "fields": { "position": [-30, 40], "size": [200, 80] } },
                    { "path": "Icon", "component": "UiRect", "fields": { "position": [5, 0] } } ] } ] } ] }
                """);
        using var runtime = TestRuntime.Create(content);
        runtime.Scenes.LoadNow("S");

        var badge = runtime.FindByPath("Panel/Badge")!;
        var icon = runtime.FindByPath("Panel/Badge/Icon")!;
        Assert.Equal(new Vector2(-30, 40), badge.GetComponent<UiRect>()!.AnchorOffset);
        // The position was worked out from the overridden offset (-30, 40). Had the element been
        // placed before the overrides were read, (10, 20) from the template would still stand
        // here, although AnchorOffset above were right.
        Assert.Equal(new Vector3(-30, 40, 0), badge.Transform.LocalPosition);
        Assert.Equal(new Vector2(200, 80), badge.GetComponent<UiRect>()!.Size);
        // The icon hangs from the badge's top-right corner as the overridden size has it.
        Assert.Equal(new Vector3(105, 40, 0), icon.Transform.LocalPosition);
    }

    /// <summary>
    /// Two ways of naming the place appear here. A mistake in the override itself, such as a path
    /// that leads nowhere or an unknown key, is named by its position, 'overrides[0]'. A bad value
    /// for an object that was found is named by that object's path in the instance, 'Car/Wheel'.
    /// </summary>
    [Theory]
    [InlineData("""{ "path": "Nope", "position": [1, 2, 3] }""", "field 'overrides[0]': the template in templates/Car.json has no object 'Nope'")]
    [InlineData("""{ "path": "Wheel", "position": [1, 2] }""", "object 'Car/Wheel', field 'position'")]
    [InlineData("""{ "path": "Wheel", "active": "yes" }""", "object 'Car/Wheel', field 'active': expected true or false")]
    [InlineData("""{ "path": "Wheel", "colour": 1 }""", "field 'overrides[0].colour': unknown key")]
    // The component may be missing from the template itself: its file is named as well as the scene's.
    [InlineData("""{ "path": "Wheel", "component": "Holder", "fields": { "count": 1 } }""", "field 'overrides[0]': object 'Wheel' (it comes from templates/Car.json) has no Holder")]
    public void BadOverride_DoesNotLoad_AndSaysWhere(string overrideJson, string expected)
    {
        var content = new MemoryContentSource()
            .AddTemplate("Car", """{ "name": "Car", "children": [ { "name": "Wheel" } ] }""")
            .AddScene("S", $$"""{ "objects": [ { "template": "Car", "overrides": [ {{overrideJson}} ] } ] }""");
        using var runtime = TestRuntime.Create(content);

        var e = Assert.Throws<ContentLoadException>(() => runtime.Scenes.LoadNow("S"));

        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void WhenCreated_RunsAfterEveryObjectOfTheSceneExists()
    {
        // A component looking up a later sibling when created must find it.
        var content = new MemoryContentSource().AddScene("S", """
            { "objects": [ { "name": "First", "components": [ { "type": "Finder" } ] }, { "name": "Second" } ] }
            """);
        using var runtime = TestRuntime.Create(content);
        runtime.Scenes.LoadNow("S");

        Assert.NotNull(runtime.FindObject("First")!.GetComponent<Finder>()!.Found);
    }

    [Fact]
    public void InvalidJson_NamesTheFileAndLine()
    {
        var content = new MemoryContentSource().AddScene("S", "{ \"objects\": [\n  { \"name\": \"A\" \n ] }");
        using var runtime = TestRuntime.Create(content);

        var e = Assert.Throws<ContentLoadException>(() => runtime.Scenes.LoadNow("S"));
        Assert.Contains("scenes/S.json: not valid JSON (line 3)", e.Message);
    }
}

/// <summary>
/// The scene in WhenCreated_RunsAfterEveryObjectOfTheSceneExists names this class by the text
/// "Finder", so renaming it means changing that JSON too.
/// </summary>
public sealed class Finder : Behaviour
{
    /// <summary>
    /// Filled once, in OnCreated, with whatever the lookup gives at that moment. It is not looked
    /// up again, so a lookup made too early stays visible as null after the load.
    /// </summary>
    public SceneObject? Found;
    protected override void OnCreated() => Found = Runtime.FindObject("Second");
}
