/*
 * Checks a camera that follows the player at a fixed offset, closing half of the remaining way per
 * frame along a curved path about the world origin. The constructor loads a player and a camera
 * and runs the first frame, which clears stopcamera, so tests begin with following switched on.
 * SlerpPosition, which does the blending, is also tested directly with inputs that have no clear
 * direction.
 */
using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;
using Kickabout.Engine.Mathematics;
using Kickabout.Game.Prototype;

namespace Kickabout.Game.Tests.Prototype;

public sealed class PlayerFollowTests : IDisposable
{
    private readonly HeadlessHost _host;

    public PlayerFollowTests()
    {
        // The offset is (1, 6, -7) minus (1, 0, 2), which is (0, 6, -9). The flag starts as true
        // so that clearing it in the first frame can be seen.
        _host = new HeadlessHost(new GameRuntimeOptions
        {
            Content = new MemoryContentSource().AddScene("Follow", """
                {"objects":[
                  {"name":"Player","position":[1,0,2]},
                  {"name":"Cam","position":[1,6,-7],"components":[{"type":"PlayerFollow","fields":{"PlayerTransform":{"ref":"Player"},"stopcamera":true}}]}
                ]}
                """),
            Types = GameSetup.RegisterTypes(new ContentTypes()),
            LogToStandardError = false,
        });
        _host.LoadScene("Follow");
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private Transform Cam => _host.Find("Cam")!.Transform;

    private Transform Player => _host.Find("Player")!.Transform;

    private PlayerFollow Follow => _host.Find("Cam")!.GetComponent<PlayerFollow>()!;

    [Fact]
    public void FirstFrame_ClearsStopCamera_AndKeepsTheOffset_WhileThePlayerStands()
    {
        Assert.False(Follow.stopcamera);
        _host.Step(10);
        Assert.True(Vector3.Distance(new Vector3(1, 6, -7), Cam.Position) < 1e-4f);
    }

    [Fact]
    public void EachFrame_CoversTheSmoothFactorOfTheWay_AlongASphericalPath()
    {
        Player.Position = new Vector3(9, 0, 12);
        // The player's new place plus the starting offset gives (9, 6, 3).
        var target = Player.Position + new Vector3(0, 6, -9);
        var before = Cam.Position;

        _host.Step();

        // Length and direction from the origin each move halfway.
        Assert.Equal((before.Length() + target.Length()) / 2f, Cam.Position.Length(), 3);
        Assert.Equal(MathEx.Angle(before, target) / 2f, MathEx.Angle(before, Cam.Position), 1);
        Assert.True(Vector3.Distance(target, Cam.Position) < Vector3.Distance(target, before));

        // The remainder halves each frame, so 40 frames shrink a gap of about 13 units far below
        // the tolerance.
        _host.Step(40);
        Assert.True(Vector3.Distance(target, Cam.Position) < 1e-3f);
    }

    [Fact]
    public void StopCamera_HoldsTheCameraWhereItIs()
    {
        // The flag is cleared only in the first frame, which the constructor has already run, so
        // this setting holds.
        Follow.stopcamera = true;
        Player.Position += new Vector3(5, 0, 5);

        _host.Step(5);

        Assert.True(Vector3.Distance(new Vector3(1, 6, -7), Cam.Position) < 1e-4f);
    }

    [Theory]
    [InlineData(0f, 0f, 5f, 0f, 0f, -5f)]   // opposite directions
    [InlineData(0f, 0f, 0f, 3f, 0f, 0f)]    // from the origin
    [InlineData(2f, 0f, 0f, 2f, 0f, 0f)]    // the same point
    public void SlerpPosition_StaysFinite_InDegenerateCases(float ax, float ay, float az, float bx, float by, float bz)
    {
        var a = new Vector3(ax, ay, az);
        var b = new Vector3(bx, by, bz);

        var half = PlayerFollow.SlerpPosition(a, b, 0.5f);

        Assert.True(float.IsFinite(half.X) && float.IsFinite(half.Y) && float.IsFinite(half.Z), $"got {half}");
        // For opposite points 5 from the origin the halfway point must also be 5 away, where a
        // straight blend would give 0. From the origin to a length of 3 it is 1.5.
        Assert.Equal((a.Length() + b.Length()) / 2f, half.Length(), 4);
        Assert.True(Vector3.Distance(b, PlayerFollow.SlerpPosition(a, b, 1f)) < 1e-4f);
    }
}
