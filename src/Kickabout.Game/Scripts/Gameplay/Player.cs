using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Mathematics;
using Kickabout.Engine.Physics;
using Kickabout.Game.Scripts.Config;
using Kickabout.Game.Scripts.Gameplay.Npcs;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Game.Scripts.Gameplay;

// The joystick's folder is a namespace named like the type, which hides the type from here;
// the alias names it.
using Joystick = Kickabout.Game.Joystick.Scripts.Joystick;

/// <summary>
/// The ball. Dragging steers it in the goal frame (the yaw that faces the goal's current target),
/// a swipe kicks it through the response curve and lifts a fast forward kick, contacts tell
/// whether it is grounded, and named trigger volumes end the sub-level: a goal trigger in
/// success, an out-of-field trigger or a fall below <see cref="failedMinHeight"/> in failure.
/// </summary>
public sealed class Player : Behaviour, IFollowTarget, IContactHandler, ITriggerHandler
{
    public const float swipeDeltaMultiple = 3.0f;
    public const float swipeUpForceMultiple = 4.0f;
    public const float failedMinHeight = -10.0f;

    /// <summary>The template brought in when a pitch runs without a session (it holds one).</summary>
    public const string ControlTemplate = "Control";

    /// <summary>Seconds after a touch by a defender, the keeper or a car in which a lost ball is put down to it.</summary>
    public const float TouchMemory = 2.5f;

    public InputConfig? inputConfg;
    public Engine.Rendering.TrailRenderer? airTrailRenderer;
    public Engine.Rendering.TrailRenderer? grassTrailRenderer;

    [NotAuthored] public Goal? goal;

    private Rigidbody? _rigidbody;
    private int _ragdollsLayer = -1;
    private int _groundLayer = -1;
    private int _obstaclesLayer = -1;
    private int _ballTriggersLayer = -1;
    private int _holeTriggerLayer = -1;
    private bool _isGrounded;
    private bool _isOnObstacle;
    private bool _isForced;

    // Who touched the ball last and when (game time), to say why it was lost.
    private FailReason _lastToucher;
    private double _lastTouchTime = double.NegativeInfinity;
    private Collider? _lastTouchCollider;
    private FailReason _lastTouchColliderKind;
    private bool _droppedIntoHole;

    public bool IsGrounded => _isGrounded || _isOnObstacle;

    public Vector3 Velocity => _rigidbody?.Velocity ?? Vector3.Zero;

    private InputConfig Config => inputConfg ??= Untuned();

    // A ball authored without its tuning still plays (badly) rather than failing at every touch.
    private InputConfig Untuned()
    {
        Runtime.Log.Error($"'{Name}' ({SceneObject.SourceFile}) has no input tuning (inputConfg); it plays with untuned defaults.");
        return new InputConfig();
    }

    private float ScreenWidth => Runtime.Input.ScreenWidth;

    protected override void OnCreated()
    {
        _rigidbody = GetComponent<Rigidbody>();
        var layers = Runtime.Content.Layers;
        _ragdollsLayer = layers.NameToLayer("Ragdolls");
        _groundLayer = layers.NameToLayer("Ground");
        _obstaclesLayer = layers.NameToLayer("Obstacles");
        _ballTriggersLayer = layers.NameToLayer("BallTriggers");
        _holeTriggerLayer = layers.NameToLayer("HoleTrigger");
        if (GameManager.Instance is null) Runtime.Instantiate(ControlTemplate);
    }

    protected override void OnFirstFrame()
    {
        goal = Runtime.FindFirst<Goal>();
        var camera = Runtime.FindFirst<CameraFollow>(includeInactive: true);
        if (camera is not null && goal is not null)
        {
            camera.Reset(this, goal);
            camera.Enabled = true;
        }
        _isForced = false;
        var joystick = Runtime.FindFirst<Joystick>(includeInactive: true);
        if (joystick is null) return;
        joystick.maxRadius = (Config.joystic.dragSize - Config.joystic.size) * ScreenWidth;
        joystick.OnPointerDown.AddListener(HandleJoystickDown);
        joystick.OnValueChanged.AddListener(HandleJoystickValue);
        joystick.OnSwipe.AddListener(HandleJoystickSwipe);
    }

    protected override void OnFrame()
    {
        if (Transform.Position.Y < failedMinHeight) GameFail();
    }

    protected override void OnDestroyed()
    {
        // A ball that scores or fails inside a hole must not leave the ground passable.
        SetGroundCollision(true);
    }

    /// <summary>The yaw-only rotation that looks from the ball toward the goal's current target point.</summary>
    public Quaternion GetGoalDirection()
    {
        if (goal is null) return Quaternion.Identity;
        var target = goal.currentGoal.Position;
        var ball = Transform.Position;
        return MathEx.LookRotation(new Vector3(target.X - ball.X, 0, target.Z - ball.Z), Vector3.UnitY);
    }

    public static float MapScale(float value, float min, float max, float newMin, float newMax) =>
        (value - min) * (newMax - newMin) / (max - min) + newMin;

    public void HandleJoystickDown(Vector2 v)
    {
        if (!IsGrounded || !Enabled || _rigidbody is null) return;
        _rigidbody.Velocity = Vector3.Zero;
        // Freezing every axis for a moment stops any spin too; the constraints go back as they were.
        var constraints = _rigidbody.Constraints;
        _rigidbody.Constraints = AxisLock.All;
        _rigidbody.Constraints = constraints;
    }

    public void HandleJoystickValue(Vector2 v)
    {
        if (!Enabled || _rigidbody is null) return;
        var r = GetGoalDirection();
        float maxSpeed = Config.joystic.ballMaxSpeed;
        if (IsGrounded)
        {
            _rigidbody.Velocity = Vector3.Transform(new Vector3(v.X * maxSpeed, 0, v.Y * maxSpeed), r);
            return;
        }
        if (_isForced || v.Length() == 0f) return;
        var local = Vector3.Transform(_rigidbody.Velocity, Quaternion.Inverse(r));
        float target = Config.inputReleaseCurve.Evaluate(MathF.Abs(v.X)) * maxSpeed;
        if (v.X < 0) target = -target;
        local.X += (target - local.X) * 0.2f;
        _rigidbody.Velocity = Vector3.Transform(local, r);
    }

    public void HandleJoystickSwipe(Vector2 v)
    {
        if (!IsGrounded || !Enabled || _rigidbody is null) return;
        var swipe = Config.swipe;
        float w = ScreenWidth;
        var s = v / w * swipe.time * swipeDeltaMultiple;
        float m = s.Length();
        float e = Config.inputReleaseCurve.Evaluate(MathF.Min(m, 1f));
        if (!(e > swipe.minDistance)) return;
        float t = swipe.minDistance == swipe.maxDistance ? 0f : Math.Clamp((e - swipe.minDistance) / (swipe.maxDistance - swipe.minDistance), 0f, 1f);
        float speed = swipe.minSpeed + (swipe.maxSpeed - swipe.minSpeed) * t;
        var dir = m > 0.00001f ? s / m : Vector2.Zero;
        var kick = Vector3.Transform(new Vector3(speed * dir.X, 0, speed * dir.Y), GetGoalDirection());
        if (kick.Length() < _rigidbody.Velocity.Length()) return;
        _rigidbody.Velocity = kick;

        float f = speed * dir.Y;
        if (!(f > swipe.minSpeedForUpForce)) return;
        float u = swipe.minSpeedForUpForce == swipe.maxSpeedForUpForce ? 0f
            : Math.Clamp((f - swipe.minSpeedForUpForce) / (swipe.maxSpeedForUpForce - swipe.minSpeedForUpForce), 0f, 1f);
        float theta = 90f * (swipe.minUpForceAngle + (swipe.maxUpForceAngle - swipe.minUpForceAngle) * u) * MathEx.Deg2Rad;
        var lift = new Vector3(0, MathF.Sin(theta), MathF.Cos(theta));
        _rigidbody.AddForce(lift * (u * swipe.upForceFactor * swipeUpForceMultiple), ForceKind.Impulse);
        GameManager.Instance?.RecordKickBall();
        Kicked?.Invoke();
    }

    /// <summary>Raised after a counted kick (the kick sound listens).</summary>
    public event Action? Kicked;

    void IContactHandler.OnContactBegin(CollisionInfo collision)
    {
        NoteToucher(collision);
        if (collision.Layer == _ragdollsLayer)
        {
            var ball = Transform.Position;
            var other = collision.SceneObject.Transform.Position;
            var d = new Vector3(ball.X - other.X, 0, ball.Z - other.Z);
            float len = d.Length();
            d = len > 0.00001f ? d / len : Vector3.Zero;
            _rigidbody?.AddForce(Vector3.UnitY + 2f * d, ForceKind.Impulse);
            _isForced = true;
            return;
        }
        CheckGroundedByValue(collision, true);
    }

    void IContactHandler.OnContactStay(CollisionInfo collision)
    {
        NoteToucher(collision);
        CheckGroundedByValue(collision, true);
    }

    void IContactHandler.OnContactEnd(CollisionInfo collision) => CheckGroundedByValue(collision, false);

    public void CheckGroundedByValue(CollisionInfo collision, bool isGround)
    {
        int layer = collision.Layer;
        if (layer == _groundLayer)
        {
            _isGrounded = isGround;
            _isForced = false;
            if (isGround) _droppedIntoHole = false;
        }
        else if (layer == _obstaclesLayer)
        {
            _isOnObstacle = isGround;
        }
        if (airTrailRenderer is not null) airTrailRenderer.Emitting = !IsGrounded;
        if (grassTrailRenderer is not null) grassTrailRenderer.Emitting = IsGrounded;
    }

    void ITriggerHandler.OnTriggerEntered(Collider other)
    {
        if (!Enabled) return;
        int layer = other.SceneObject.Layer;
        if (layer == _holeTriggerLayer)
        {
            SetGroundCollision(false);
            _droppedIntoHole = true;
            return;
        }
        if (layer != _ballTriggersLayer) return;
        var name = other.SceneObject.Name;
        if (name.StartsWith("GoalTrigger", StringComparison.Ordinal)) GameSuccess();
        else if (name.StartsWith("OutField", StringComparison.Ordinal) || name.StartsWith("OutTrigger", StringComparison.Ordinal)) GameFail();
        else if (name.StartsWith("GoalMark", StringComparison.Ordinal)) goal?.ImpactGoal(other.SceneObject);
    }

    void ITriggerHandler.OnTriggerExited(Collider other)
    {
        if (other.SceneObject.Layer != _holeTriggerLayer) return;
        SetGroundCollision(true);
    }

    public void GameSuccess()
    {
        Enabled = false;
        if (!IsGrounded) GetComponent<Engine.Audio.AudioSource>()?.Play();
        Scored?.Invoke();
        GameManager.Instance?.GameSuccess();
    }

    public void GameFail()
    {
        Enabled = false;
        GameManager.Instance?.GameFail(WhyLost());
    }

    /// <summary>
    /// Why the ball is being lost now: into a hole it dropped into, else to whoever of a defender,
    /// the keeper or a car touched it last within <see cref="TouchMemory"/> seconds, else plainly out.
    /// </summary>
    public FailReason WhyLost()
    {
        if (_droppedIntoHole) return FailReason.Hole;
        if (_lastToucher != FailReason.None && Runtime.Time.TimeAsDouble - _lastTouchTime <= TouchMemory) return _lastToucher;
        return FailReason.Out;
    }

    /// <summary>Remembers a touch by a defender (standing or fallen), the keeper or a car.</summary>
    private void NoteToucher(CollisionInfo collision)
    {
        if (collision.Layer == _groundLayer) return;
        var collider = collision.Collider;
        if (!ReferenceEquals(collider, _lastTouchCollider))
        {
            _lastTouchCollider = collider;
            _lastTouchColliderKind = collider.GetComponentInParent<Defender>() is not null ? FailReason.Tackled
                : collider.GetComponentInParent<GoalKeeper>() is not null ? FailReason.Saved
                : collider.GetComponentInParent<Car>() is not null ? FailReason.Car
                : FailReason.None;
        }
        if (_lastTouchColliderKind == FailReason.None) return;
        _lastToucher = _lastTouchColliderKind;
        _lastTouchTime = Runtime.Time.TimeAsDouble;
    }

    /// <summary>Raised when the ball scores (the goal sound listens).</summary>
    public event Action? Scored;

    private void SetGroundCollision(bool on)
    {
        if (_groundLayer < 0) return;
        PhysicsWorld.For(Runtime).SetLayerCollision(SceneObject.Layer, _groundLayer, on);
    }
}
