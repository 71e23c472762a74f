/*
 * Checks that the mesh combiner bakes the active meshes below it into one new root object, by key
 * press and by direct call. The constructor loads a small scene from memory and steps once, so
 * each test starts with a loaded scene and its own host. Level holds the sources to combine, while
 * Empty has nothing to bake. The tests find the results among the root objects and compare their
 * vertices with those of the sources.
 */
using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;
using Kickabout.Engine.Input;
using Kickabout.Engine.Mathematics;
using Kickabout.Engine.Rendering;
using Kickabout.Game.Scripts.LevelTools;

namespace Kickabout.Game.Tests.LevelTools;

/// <summary>The mesh combiner in a small scene: a parent with two cubes, a hidden cube and a plane.</summary>
public sealed class MeshCombinerTests : IDisposable
{
    /// <summary>
    /// Group is turned and scaled so that a bake which skips a parent's transform gives wrong
    /// vertices. Hidden carries a plane, whose vertices would change the count if it were included.
    /// The combiner on Empty is disabled, and its test calls it directly.
    /// </summary>
    private const string Scene = """
        {"objects":[
          {"name":"Level","position":[0,0,5],"components":[{"type":"MeshCombiner"}],"children":[
            {"name":"Red","position":[2,0,0],"components":[{"type":"MeshFilter","fields":{"mesh":"Cube"}},{"type":"MeshRenderer","fields":{"material":"#FF0000"}}]},
            {"name":"Group","rotation":[0,90,0],"scale":[2,2,2],"children":[
              {"name":"Blue","position":[1,0,0],"components":[{"type":"MeshFilter","fields":{"mesh":"Cube"}},{"type":"MeshRenderer","fields":{"material":"#0000FF"}}]}]},
            {"name":"Hidden","active":false,"components":[{"type":"MeshFilter","fields":{"mesh":"Plane"}},{"type":"MeshRenderer"}]}
          ]},
          {"name":"Empty","components":[{"type":"MeshCombiner","enabled":false}],"children":[{"name":"Child"}]}
        ]}
        """;

    private readonly HeadlessHost _host;

    public MeshCombinerTests()
    {
        _host = new HeadlessHost(new GameRuntimeOptions
        {
            Content = new MemoryContentSource().AddScene("Level", Scene),
            Types = GameSetup.RegisterTypes(new ContentTypes()),
            LogToStandardError = false,
        });
        _host.LoadScene("Level");
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A combined object takes the name of its combiner's object but has no MeshCombiner itself,
    /// which tells it from the source.
    /// </summary>
    private List<SceneObject> CombinedObjects()
    {
        var found = new List<SceneObject>();
        foreach (var root in _host.Runtime.Scenes.ActiveScene!.RootObjects)
            if (root.Name == "Level" && root.GetComponent<MeshCombiner>() is null && !root.IsDestroyed) found.Add(root);
        return found;
    }

    [Fact]
    public void PressingJTwice_MakesTwoCombinedObjectsNamedAfterTheCombiner_AtTheOrigin()
    {
        // Each press gets its own frame, so that the two count as separate presses.
        _host.PressKey(Key.J);
        _host.Step();
        _host.PressKey(Key.J);
        _host.Step();

        var combined = CombinedObjects();
        Assert.Equal(2, combined.Count);
        // Every press bakes a mesh of its own; sharing one would tie the two objects together.
        Assert.NotSame(combined[0].GetComponent<MeshFilter>()!.SharedMesh, combined[1].GetComponent<MeshFilter>()!.SharedMesh);
        foreach (var obj in combined)
        {
            Assert.Null(obj.Transform.Parent);
            // The vertices are already in world space, so any other position, rotation or scale
            // here would move them a second time.
            Assert.Equal(Vector3.Zero, obj.Transform.Position);
            Assert.Equal(Quaternion.Identity, obj.Transform.Rotation);
            Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        }
        // The sources stay as they were.
        Assert.True(_host.Find("Level/Red")!.ActiveSelf);
    }

    [Fact]
    public void Combine_BakesActiveSourcesInWorldSpace_AndLeavesInactiveOnesOut()
    {
        var combiner = _host.Find("Level")!.GetComponent<MeshCombiner>()!;
        var red = _host.Find("Level/Red")!;
        // Its world position is worked out from the parents: local x 1 doubled is 2, the quarter
        // turn makes that z -2, and Level's z of 5 brings it to 3.
        var blue = _host.Find("Level/Group/Blue")!;
        // Red and Blue both use the built-in cube, so this one mesh serves as the reference for
        // both.
        var cube = red.GetComponent<MeshFilter>()!.SharedMesh!;

        var mesh = combiner.CombineMeshes()!.GetComponent<MeshFilter>()!.SharedMesh!;

        // Two cubes only: the plane on the inactive object is left out.
        Assert.Equal(2 * cube.VertexCount, mesh.VertexCount);
        Assert.Equal(2 * cube.Triangles.Length, mesh.Triangles.Length);
        for (int i = 0; i < cube.VertexCount; i++)
        {
            // Sources are laid one after another: vertex i of Red stays at i, and vertex i of Blue
            // follows at the cube's vertex count plus i.
            Near(red.Transform.TransformPoint(cube.Vertices[i]), mesh.Vertices[i]);
            Near(blue.Transform.TransformPoint(cube.Vertices[i]), mesh.Vertices[cube.VertexCount + i]);
        }
        // The blue cube's matrix is not trivial: the group turns its +x onto -z and doubles it.
        Near(new Vector3(0, 0, 3), blue.Transform.Position);
    }

    [Fact]
    public void Combine_UsesTheFirstSourcesMaterial_ForEverySource()
    {
        var combiner = _host.Find("Level")!.GetComponent<MeshCombiner>()!;
        var redMaterial = _host.Find("Level/Red")!.GetComponent<MeshRenderer>()!.SharedMaterial;

        var renderer = combiner.CombineMeshes()!.GetComponent<MeshRenderer>()!;

        // The same material instance, not an equal copy. Blue's own material is dropped, so the
        // blue cube turns red in the result.
        Assert.Same(redMaterial, renderer.SharedMaterial);
        Assert.Equal(new Color(1, 0, 0), renderer.SharedMaterial!.Color);
    }

    [Fact]
    public void Combine_WithNoMeshBelow_LogsAnErrorAndMakesNothing()
    {
        // GetComponent finds the combiner although it is disabled, and the call works without its
        // update.
        var combiner = _host.Find("Empty")!.GetComponent<MeshCombiner>()!;
        int roots = _host.Runtime.Scenes.ActiveScene!.RootObjects.Count;

        Assert.Null(combiner.CombineMeshes());

        Assert.Equal(1, _host.Runtime.Log.ErrorCount);
        // An unchanged number of roots shows that no empty object was left behind by the failed
        // attempt.
        Assert.Equal(roots, _host.Runtime.Scenes.ActiveScene!.RootObjects.Count);
    }

    /// <summary>
    /// Compares by distance, since baking and TransformPoint may round differently in the last
    /// digits.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
