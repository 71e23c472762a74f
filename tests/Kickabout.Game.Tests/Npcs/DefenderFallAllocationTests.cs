using Kickabout.Engine.Physics;
using Kickabout.Game.Scripts.Gameplay.Npcs;

namespace Kickabout.Game.Tests.Npcs;

[Collection(AllocationCollection.Name)]
public class DefenderFallAllocationTests
{
    [Fact]
    public void Fall_AllocatesNothing_FromTheTackleToTheLimbsBecomingObstacles()
    {
        // A fall comes in the middle of play (steady frames): its delayed steps and the physics of
        // the limbs coming down must not allocate, even on a pitch whose first fall it is. A first
        // pitch falls once so that the code of a fall has run in this process. Then two more fall:
        // what the game allocates in a fall it allocates in every fall, while the runtime now and
        // then allocates a few KB on this thread for itself (seen in about one run of thirty of
        // this suite, at a different step each time), so the quieter of the two is the measure.
        Fall(out _);
        long second = Fall(out var limbLayers);
        long third = Fall(out _);

        Assert.All(limbLayers, layer => Assert.Equal("Obstacles", layer));
        Assert.True(Math.Min(second, third) == 0, $"a fall allocated {second} B and {third} B");
    }

    private static long Fall(out List<string> limbLayers)
    {
        using var f = new DefenderFixture(DefenderFixture.Place("Defender", 3, 1));
        var d = f.Defender();
        f.StartTackle(d);

        Func<bool> fallen = () => d.HasFallen;

        long before = GC.GetAllocatedBytesForCurrentThread();
        bool fell = f.Host.StepUntil(fallen, 60);
        f.Host.Step(120); // past the dead time: the limbs are obstacles and the body lies still
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(fell);
        limbLayers = [];
        foreach (Rigidbody limb in d.ragdoll!.ragdollRigidbodys) limbLayers.Add(f.Runtime.Content.Layers.LayerToName(limb.SceneObject.Layer));
        return bytes;
    }
}
