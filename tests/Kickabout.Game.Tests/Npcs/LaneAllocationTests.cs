using Kickabout.Game.Scripts.Gameplay.Npcs;

namespace Kickabout.Game.Tests.Npcs;

[Collection(AllocationCollection.Name)]
public class LaneAllocationTests
{
    [Fact]
    public void RunningLanes_SendCarsOnTheRoadAndParkThem_WithoutAllocating()
    {
        using var host = GameTestHost.Create();
        host.LoadScene("Demo_Lanes");
        var lanes = new List<CarSpawner>();
        host.Runtime.FindAll(lanes);
        int children = 0;
        foreach (var lane in lanes) children += lane.Transform.ChildCount;
        host.Step(900); // every car has left the road and been driven again at least once

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(900);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        int after = 0;
        foreach (var lane in lanes) after += lane.Transform.ChildCount;
        Assert.Equal(children, after); // every car was built when its lane was made
    }
}
