/*
 * Checks what a scene object reports about its own state. Destroying marks the object and its
 * children dead at once, but they leave the scene only when the frame ends. ActiveInHierarchy is
 * compared with a fresh walk up the parents while random changes are made to flags, parents and
 * the number of objects.
 */
using Kickabout.Engine.Core;

namespace Kickabout.Engine.Tests.Core;

public class SceneObjectTests
{
    private static GameRuntime NewRuntime() => new(new GameRuntimeOptions { LogToStandardError = false, Seed = 1 });

    [Fact]
    public void Destroy_MarksDeadAtOnce_AndRemovesAtEndOfFrame()
    {
        using var runtime = NewRuntime();
        var parent = runtime.CreateObject("Parent");
        var child = runtime.CreateObject("Child", parent.Transform);

        parent.Destroy();

        Assert.True(parent.IsDestroyed);
        // Only the parent was destroyed; the mark reaches its children in the same call.
        Assert.True(child.IsDestroyed);
        Assert.Null(runtime.FindObject("Child"));
        Assert.Single(runtime.Scenes.ActiveScene!.RootObjects); // still there until the frame ends
        runtime.Step(1f / 60f);
        Assert.Empty(runtime.Scenes.ActiveScene!.RootObjects);
    }
}

public class ActiveInHierarchyTests
{
    /// <summary>The answer walked up the parents afresh: what the object's kept answer must equal.</summary>
    private static bool Walked(SceneObject o)
    {
        // Starts at the object itself, so its own flag counts as well as those above it.
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (!t.SceneObject.ActiveSelf) return false;
        return true;
    }

    [Fact]
    public void FollowsEveryChangeOfFlagsAndParents_WithEveryObjectAskedBetween()
    {
        using var runtime = new GameRuntime(new GameRuntimeOptions { LogToStandardError = false, Seed = 1 });
        var objects = new List<SceneObject> { runtime.CreateObject("Root") };
        // A fixed seed gives the same 400 steps in each run, so a failure can be repeated.
        var random = new Random(7);
        for (int step = 0; step < 400; step++)
        {
            // Every object answers before each change, so a kept answer that a change should
            // have made stale is there to be caught.
            foreach (var o in objects) Assert.Equal(Walked(o), o.ActiveInHierarchy);

            var target = objects[random.Next(objects.Count)];
            switch (random.Next(3))
            {
                case 0:
                    target.SetActive(random.Next(2) == 0);
                    break;
                case 1:
                    var parent = random.Next(4) == 0 ? null : objects[random.Next(objects.Count)];
                    // A parent that lies below the target is passed over: it would close the
                    // hierarchy into a loop, and Walked would never reach a null parent. A null
                    // parent moves the target to the root.
                    if (parent is null || !parent.Transform.IsChildOf(target.Transform)) target.Transform.SetParent(parent?.Transform);
                    break;
                default:
                    // Growth stops at 12 objects, so the later steps keep changing the same small
                    // tree.
                    if (objects.Count < 12) objects.Add(runtime.CreateObject($"Object{step}", target.Transform));
                    break;
            }
        }
        foreach (var o in objects) Assert.Equal(Walked(o), o.ActiveInHierarchy);
    }
}
