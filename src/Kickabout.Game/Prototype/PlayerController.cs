using System.Numerics;
using Kickabout.Engine.Animation;
using Kickabout.Engine.Core;
using Kickabout.Engine.Physics;
using Kickabout.Engine.Rendering;

namespace Kickabout.Game.Prototype;

/// <summary>
/// The prototype's third-person mover: the arrow keys (or WASD) steer relative to the main camera,
/// the character turns toward the steered direction and runs along its own forward on the ground,
/// and gravity pulls it down. It needs a <see cref="CharacterController"/> on its object; an
/// <see cref="Animator"/> there gets the bool "run".
/// </summary>
public sealed class PlayerController : Behaviour
{
    public const string RunParameter = "run";

    private Animator? _animator;
    private CharacterController? _characterController;

    /// <summary>World units per second on the ground.</summary>
    public float Speed = 5f;

    /// <summary>Degrees per second per radian of the angle still to turn.</summary>
    public float RotationSpeed = 240f;

    /// <summary>World units per second squared.</summary>
    public float Gravity = 20f;

    private Vector3 _moveDir;

    /// <summary>The current motion in world units per second.</summary>
    public Vector3 MoveDirection => _moveDir;

    protected override void OnFirstFrame()
    {
        _animator = GetComponent<Animator>();
        _characterController = GetComponent<CharacterController>();
        if (_characterController is null)
            Runtime.Log.Error($"PlayerController on '{SceneObject.Name}' ({SceneObject.SourceFile}) needs a CharacterController on the same object; it stands still.");
    }

    protected override void OnFrame()
    {
        if (_characterController is not { IsDestroyed: false } controller) return;
        float dt = Runtime.Time.DeltaTime;
        var input = Runtime.Input;
        float h = input.GetAxis("Horizontal");
        float v = input.GetAxis("Vertical");

        // Steering is relative to the camera; without one, to the world's axes.
        var cameraTransform = Camera.Primary?.Transform;
        var forward = cameraTransform?.Forward ?? Vector3.UnitZ;
        var right = cameraTransform?.Right ?? Vector3.UnitX;
        forward.Y = 0f;
        forward = forward.Length() > 0.00001f ? Vector3.Normalize(forward) : Vector3.Zero;
        var move = v * forward + h * right;
        if (move.Length() > 1f) move = Vector3.Normalize(move);

        var t = Transform;
        var local = t.InverseTransformDirection(move);
        float turn = MathF.Atan2(local.X, local.Z) * RotationSpeed * dt;
        t.Rotate(Vector3.UnitY, turn, Space.World);

        if (controller.IsGrounded)
        {
            float amount = local.Length();
            if (_animator is { IsDestroyed: false } animator) animator.SetBool(RunParameter, amount > 0f);
            _moveDir = t.Forward * amount * Speed;
        }

        _moveDir.Y -= Gravity * dt;
        controller.Move(_moveDir * dt);
    }
}
