/*
 * Checks the camera's conversions between world and screen, in both directions and through rays.
 * MakeCamera sets up a runtime with one camera behind and above the origin, looking along +z and
 * slightly down.
 */
using System.Numerics;
using Kickabout.Engine.Core;
using Kickabout.Engine.Rendering;

namespace Kickabout.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The caller must dispose the returned runtime, which is why each test binds it to a using
    /// variable.
    /// </summary>
    private static (GameRuntime Runtime, Camera Camera) MakeCamera()
    {
        var runtime = new GameRuntime(new GameRuntimeOptions { LogToStandardError = false, Seed = 1 });
        var obj = runtime.CreateObject("Camera");
        obj.Transform.Position = new Vector3(0, 3, -12);
        obj.Transform.LookAt(new Vector3(0, 1, 0));
        return (runtime, obj.AddComponent<Camera>());
    }

    [Theory]
    [InlineData(1.5f, 1f, 0f, true, false)]   // +x is on the right half
    [InlineData(-1.5f, 1f, 0f, false, false)]
    [InlineData(0f, 4f, 0f, false, true)]     // higher is nearer the top (y grows upward)
    public void WorldToScreenPoint_PutsRightOnTheRight_AndUpOnTop(float x, float y, float z, bool rightHalf, bool upperHalf)
    {
        var (runtime, camera) = MakeCamera();
        using var _ = runtime;
        var screen = camera.WorldToScreen(new Vector3(x, y, z));

        // Points with x = 0 lie on the vertical centre line and have no side to check; likewise
        // only the row with y above 1, the height looked at, tests the upper half.
        if (x != 0f) Assert.Equal(rightHalf, screen.X > 270f);
        if (y > 1f) Assert.Equal(upperHalf, screen.Y > 480f);
        Assert.True(screen.Z > 0f);
    }

    [Fact]
    public void ScreenToWorldPoint_UndoesWorldToScreenPoint_AndRaysPassThroughThePoint()
    {
        var (runtime, camera) = MakeCamera();
        using var _ = runtime;
        var world = new Vector3(2.5f, 0.3f, 4f);

        var screen = camera.WorldToScreen(world);
        var back = camera.ScreenToWorld(screen);
        var (origin, direction) = camera.RayThroughScreenPoint(new Vector2(screen.X, screen.Y));
        // The nearest point to world on the ray, found by projection; this holds only if direction
        // has unit length.
        var closest = origin + direction * Vector3.Dot(world - origin, direction);

        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{back}");
        Assert.True(Vector3.Distance(world, closest) < 1e-3f, $"{closest}");
        Assert.Same(camera, Camera.Primary);
    }
}
