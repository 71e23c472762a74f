using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Input;

namespace Kickabout.Game.Joystick.Scripts;

/// <summary>
/// Plays the joystick from the keyboard and a gamepad, through the joystick's own events: the
/// arrows or the steering keys (WASD unless rebound; or the left stick) hold the stick, the kick
/// key (Space unless rebound; or the gamepad's A) kicks upward,
/// leaning the way the stick is held. A kick lets go of the stick, as lifting the finger does; it
/// is held again once the keys are let go and pressed anew. While game time stands still (a
/// pause) the keys hold nothing.
/// </summary>
public sealed class JoystickKeys : Behaviour
{
    /// <summary>The joystick played; the one on this object when not set.</summary>
    public Joystick? joystick;

    /// <summary>Speed of the kick's flick in screen widths per second (a quick, strong flick is about 2.5).</summary>
    public float kickSpeed = 2.6f;

    /// <summary>How far a kick leans sideways with the stick held fully left or right (0: straight up).</summary>
    public float kickLean = 0.5f;

    [NotAuthored] private bool _waitForRelease;

    private Joystick? Stick => joystick is { IsDestroyed: false } j ? j : joystick = GetComponent<Joystick>();

    /// <summary>The stick the keys and the gamepad hold this frame (length at most 1).</summary>
    public Vector2 HeldValue
    {
        get
        {
            var input = Runtime.Input;
            var v = new Vector2(input.GetAxis("Horizontal"), input.GetAxis("Vertical")) + input.GamepadStick;
            return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
        }
    }

    protected override void OnFrame()
    {
        var stick = Stick;
        if (stick is null) return;
        if (Runtime.Time.Paused)
        {
            stick.ReleaseStick();
            return;
        }
        var input = Runtime.Input;
        var held = HeldValue;
        bool kick = input.IsActionDown(InputAction.Kick);

        if (kick && !(stick.IsDraging && !stick.IsHeldByKeys))
        {
            stick.ReleaseStick();
            float width = Runtime.Input.ScreenWidth;
            var direction = Vector2.Normalize(new Vector2(Math.Clamp(held.X, -1f, 1f) * kickLean, 1f));
            stick.Flick(direction * (kickSpeed * width));
            _waitForRelease = held != Vector2.Zero;
            return;
        }
        if (held == Vector2.Zero)
        {
            _waitForRelease = false;
            stick.ReleaseStick();
            return;
        }
        if (!_waitForRelease) stick.HoldStick(held);
    }

    protected override void OnDisabled() => Stick?.ReleaseStick();
}
