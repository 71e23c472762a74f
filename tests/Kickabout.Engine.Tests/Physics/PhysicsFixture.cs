/*
 * Gives each physics test its own headless host and world, plus short ways to create boxes and
 * balls and to advance time. Run goes through whole frames, in which components update and the
 * world takes as many fixed steps as the time allows, while Steps drives the world directly. Tests
 * dispose the fixture at their end, which disposes the host.
 */
using System.Numerics;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;
using Kickabout.Engine.Physics;

namespace Kickabout.Engine.Tests.Physics;

/// <summary>A headless runtime over the repository's content, with helpers that build small physics scenes.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public PhysicsFixture()
    {
        // Host comes first, because Runtime reads it and the world is looked up from Runtime.
        Host = HeadlessHost.WithDefaultContent();
        World = PhysicsWorld.For(Runtime);
    }

    public HeadlessHost Host { get; }

    public GameRuntime Runtime => Host.Runtime;

    public PhysicsWorld World { get; }

    public int Layer(string name)
    {
        int layer = Runtime.Content.Layers.NameToLayer(name);
        // An unknown name gives a negative number; failing here names the layer instead of letting
        // a bad index reach the scene.
        Assert.True(layer >= 0, $"no layer {name}");
        return layer;
    }

    /// <summary>
    /// The position is in world space even with a parent. Without a Rigidbody on the box or above
    /// it, the box is static.
    /// </summary>
    public SceneObject Box(string name, Vector3 position, Vector3 size, string layer = "Default", bool trigger = false, Transform? parent = null)
    {
        var obj = Runtime.CreateObject(name, parent);
        obj.Layer = Layer(layer);
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return obj;
    }

    public Rigidbody Ball(string name, Vector3 position, float radius = 0.22f, string layer = "Ball", bool gravity = true)
    {
        var obj = Runtime.CreateObject(name);
        obj.Layer = Layer(layer);
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>().Radius = radius;
        var rb = obj.AddComponent<Rigidbody>();
        rb.UseGravity = gravity;
        rb.Mass = 0.43f;
        return rb;
    }

    /// <summary>Runs frames of 1/60 s for <paramref name="seconds"/> of game time.</summary>
    public void Run(float seconds) => Host.Step((int)MathF.Round(seconds * 60f));

    /// <summary>Runs exactly <paramref name="steps"/> fixed physics steps and nothing else of the frame.</summary>
    public void Steps(int steps)
    {
        // Skips the frame's time accumulator, so the count is exact: Run(0.1f) is 6 frames,
        // Steps(1) is one step.
        for (int i = 0; i < steps; i++) World.StepOnce();
    }

    public void Dispose() => Host.Dispose();
}
