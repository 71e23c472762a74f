using System.Numerics;
using Kickabout.Engine.Core;
using Kickabout.Engine.Mathematics;

namespace Kickabout.Game.Joystick.Scripts;

/// <summary>
/// An arrow below the joystick that turns toward the stick direction while the finger is down.
/// It also hides when its screen does (unless a finger still holds the stick).
/// </summary>
public sealed class DirectionArrow : Behaviour
{
    public const string MissingJoystickMessage = "The directional arrow is an optional part of the joystick and it relies on the instance of the joystick!";

    [Engine.Content.NotAuthored] public Joystick? joystick;

    private Action<Vector2>? _onPointerUp;
    private Action<Vector2>? _onValueChanged;

    protected override void OnFirstFrame()
    {
        joystick = SceneObject.GetComponentInParent<Joystick>();
        if (joystick is null) throw new InvalidOperationException(MissingJoystickMessage);
        _onPointerUp = OnPointerUp;
        _onValueChanged = UpdateDirectionArrow;
        joystick.OnPointerUp.AddListener(_onPointerUp);
        joystick.OnValueChanged.AddListener(_onValueChanged);
        SceneObject.SetActive(false);
    }

    public void UpdateDirectionArrow(Vector2 position)
    {
        if (position.Length() == 0f) return;
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        float a = MathEx.Angle(new Vector3(1, 0, 0), new Vector3(position, 0));
        if (!(position.Y > 0)) a = -a;
        Transform.LocalRotation = MathEx.Euler(0, 0, a);
    }

    public void OnPointerUp(Vector2 pos) => SceneObject.SetActive(false);

    // Hidden with its screen while no finger holds the stick, the arrow of a drag cut short by the
    // result does not greet the next sub-level.
    protected override void OnDisabled()
    {
        if (joystick is { IsDraging: false } && SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (joystick is null) return;
        if (_onPointerUp is not null) joystick.OnPointerUp.RemoveListener(_onPointerUp);
        if (_onValueChanged is not null) joystick.OnValueChanged.RemoveListener(_onValueChanged);
    }
}
