using System.Numerics;
using Kickabout.Engine.Core;
using Kickabout.Engine.UI;

namespace Kickabout.Game.Scripts.UI.Common;

/// <summary>
/// Makes a UI element enter each time it is shown: after <see cref="delay"/> it slides in from
/// <see cref="offset"/> (canvas units away from its place), grows from <see cref="fromScale"/>
/// with a slight overshoot, and fades in, over <see cref="duration"/>. Times are real seconds,
/// so slow motion and a pause do not hold it. Pointers pass through it until it has arrived, so
/// a button cannot be hit while it is still on its way. Needs a <see cref="UiAlphaGroup"/> on its object.
/// </summary>
public sealed class PanelEntrance : Behaviour
{
    public float delay;
    public float duration = 0.35f;
    public Vector2 offset;
    public float fromScale = 1f;

    private UiAlphaGroup? _group;
    private UiRect? _rect;
    private Vector2 _rest;
    private Vector3 _restScale = Vector3.One;
    private bool _restKnown;
    private float _elapsed;

    /// <summary>True once the element stands where it belongs.</summary>
    public bool HasArrived => _restKnown && _elapsed >= delay + duration;

    protected override void OnEnabled()
    {
        _group ??= GetComponent<UiAlphaGroup>();
        _rect ??= GetComponent<UiRect>();
        if (!_restKnown)
        {
            _rest = _rect?.AnchorOffset ?? Vector2.Zero;
            _restScale = Transform.LocalScale;
            _restKnown = true;
        }
        _elapsed = 0f;
        Apply(0f);
    }

    protected override void OnDisabled()
    {
        if (_restKnown) Apply(1f);
    }

    protected override void OnFrame()
    {
        if (HasArrived) return;
        _elapsed += Runtime.Time.UnscaledDeltaTime;
        Apply(Math.Clamp((_elapsed - delay) / MathF.Max(duration, 0.001f), 0f, 1f));
    }

    private void Apply(float t)
    {
        float eased = EaseOutBack(t);
        if (_rect is not null) _rect.AnchorOffset = _rest + offset * (1f - eased);
        float scale = fromScale + (1f - fromScale) * eased;
        Transform.LocalScale = _restScale * scale;
        if (_group is not null)
        {
            _group.Alpha = Math.Clamp(t * 2f, 0f, 1f);
            _group.BlocksPointer = t >= 1f;
        }
    }

    /// <summary>Eases out past the end and back, as a panel that lands with a little bounce.</summary>
    private static float EaseOutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float u = t - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }
}
