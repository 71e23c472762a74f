/*
 * Tests a capsule-like character that is moved by explicit displacements and reports what it
 * touched through flags. The fixture supplies the runtime, the physics world and the boxes; each
 * test creates a character, calls Move and checks position and flags. Gravity is not applied by
 * the controller here, so a test that needs a fall adds it itself.
 */
using System.Numerics;
using Kickabout.Engine.Physics;

namespace Kickabout.Engine.Tests.Physics;

public class CharacterControllerTests
{
    private static CharacterController Character(PhysicsFixture f, Vector3 at)
    {
        var obj = f.Runtime.CreateObject("Character");
        obj.Transform.Position = at;
        var cc = obj.AddComponent<CharacterController>();
        cc.Radius = 0.4f;
        cc.Height = 1.8f;
        return cc;
    }

    [Fact]
    public void Move_FallsOntoGround_AndReportsGrounded()
    {
        using var f = new PhysicsFixture();
        f.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), "Ground");
        var cc = Character(f, new Vector3(0, 3f, 0));
        float vy = 0f;
        for (int i = 0; i < 120; i++)
        {
            // Gravity of 20 at 60 steps a second: speed grows by a third each step, and Move takes
            // a distance, hence the second division. The drop of about 2.1 takes some 27 of the
            // 120 steps.
            vy -= 20f / 60f;
            cc.Move(new Vector3(0, vy / 60f, 0));
            // Without this reset the speed would keep growing while the character stands.
            if (cc.IsGrounded) vy = 0f;
            f.Host.Step();
        }
        Assert.True(cc.IsGrounded);
        Assert.InRange(cc.Transform.Position.Y, 0.9f, 0.95f); // half height above the ground, plus the skin
        Assert.Equal(MoveFlags.Below, cc.Move(new Vector3(0, -0.1f, 0)));
    }

    [Fact]
    public void Move_IntoWallAtAnAngle_SlidesAlongIt()
    {
        using var f = new PhysicsFixture();
        f.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), "Ground");
        f.Box("Wall", new Vector3(0, 1, 2), new Vector3(20, 2, 0.2f), "Obstacles");
        var cc = Character(f, new Vector3(0, 0.92f, 0));
        f.Host.Step();
        for (int i = 0; i < 60; i++) cc.Move(new Vector3(0.05f, -0.01f, 0.05f));

        var p = cc.Transform.Position;
        // The wall's near face is at z 1.9, so a radius of 0.4 stops the centre at 1.5.
        // Unhindered, 60 moves would give 3 on both axes; X must keep nearly all of that.
        Assert.True(p.Z < 2f - 0.1f - 0.4f + 0.01f, $"went into the wall: {p}");
        Assert.True(p.Z > 1.3f, $"should reach the wall: {p}");
        Assert.True(p.X > 2.5f, $"should slide along the wall: {p}");
        Assert.True((cc.LastMoveFlags & MoveFlags.Sides) != 0);
    }

    [Fact]
    public void Controller_IsACollider_ThatRaysMeet()
    {
        using var f = new PhysicsFixture();
        var cc = Character(f, new Vector3(0, 1, 5));
        Assert.True(f.World.RayCast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 10f));
        Assert.Same(cc, hit.Collider);
        // The ray met the character at x 0; moved 3 sideways with a radius of 0.4, it is well
        // clear of the ray.
        cc.Move(new Vector3(3, 0, 0));
        f.Host.Step(2);
        Assert.False(f.World.RayCast(new Vector3(0, 1, 0), Vector3.UnitZ, 10f));
    }
}
