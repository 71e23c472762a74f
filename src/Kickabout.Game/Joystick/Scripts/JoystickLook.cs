using Kickabout.Engine.Core;
using Kickabout.Engine.UI;

namespace Kickabout.Game.Joystick.Scripts;

/// <summary>
/// Shows the joystick's base and knob only while the stick is held: it fades them in under the
/// finger and out again where the finger left it after the release (in real seconds, so a pause or slow motion does not
/// hold it). Shown again with its screen, it starts hidden: nothing of the last drag lingers.
/// Needs a <see cref="UiAlphaGroup"/> on its object.
/// </summary>
public sealed class JoystickLook : Behaviour
{
    public Joystick? joystick;

    /// <summary>How fast the stick fades in and out: the share of a full fade per second.</summary>
    public float fadeSpeed = 9f;

    private UiAlphaGroup? _group;
    private System.Numerics.Vector3 _lastHeldAt;
    private bool _fadingWhereLeft;

    protected override void OnEnabled()
    {
        _group ??= GetComponent<UiAlphaGroup>();
        joystick ??= GetComponentInParent<Joystick>();
        if (_group is null) return;
        _group.BlocksPointer = false;
        _group.Alpha = joystick is { IsDraging: true } ? 1f : 0f;
        _fadingWhereLeft = false;
    }

    protected override void OnFrame()
    {
        if (_group is null) return;
        bool held = joystick is { IsDraging: true };
        float step = fadeSpeed * Runtime.Time.UnscaledDeltaTime;
        _group.Alpha = held ? MathF.Min(_group.Alpha + step * 2f, 1f) : MathF.Max(_group.Alpha - step, 0f);
        // The released stick fades where the finger left it, then goes back to rest for the next press.
        if (held)
        {
            _lastHeldAt = Transform.Position;
            _fadingWhereLeft = true;
        }
        else if (_fadingWhereLeft)
        {
            if (_group.Alpha > 0f) Transform.Position = _lastHeldAt;
            else
            {
                _fadingWhereLeft = false;
                if (joystick is not null) Transform.LocalPosition = joystick.backGroundOriginLocalPostion;
            }
        }
    }
}
