using System.Numerics;
using Kickabout.Engine.Core;
using Kickabout.Engine.Input;
using Kickabout.Engine.Mathematics;
using Kickabout.Engine.UI;

namespace Kickabout.Game.Joystick.Scripts;

/// <summary>
/// A fading line of dots behind the finger on the joystick, so the player sees the stroke they
/// drew; when the release kicks (a swipe faster than <see cref="kickSpeed"/>), its last stretch
/// turns to <see cref="kickColor"/>. The dots are made once and reused. Hidden with its screen,
/// it forgets the stroke, so none is left over for the next sub-level.
/// </summary>
public sealed class SwipeTrail : Behaviour
{
    private const int MaxPoints = 64;

    public Joystick? joystick;

    /// <summary>How many dots draw the trail.</summary>
    public int dotCount = 24;

    /// <summary>Dot diameter at the finger, in canvas units; the dots shrink toward the tail.</summary>
    public float dotSize = 34f;

    /// <summary>Real seconds a point of the stroke stays visible.</summary>
    public float lifetime = 0.28f;

    /// <summary>Screen pixels between two dots along the stroke.</summary>
    public float spacing = 14f;

    public Color color = new(1f, 1f, 1f, 0.55f);

    public Color kickColor = new(1f, 0.85f, 0.3f, 0.9f);

    /// <summary>Release speed, in screen widths per second, from which a stroke shows as a kick.</summary>
    public float kickSpeed = 1.2f;

    /// <summary>The stretch of the stroke that a kick lights up, in real seconds before the release.</summary>
    public float kickStretch = 0.15f;

    private readonly (Vector2 Position, double Time, bool Kick)[] _points = new (Vector2, double, bool)[MaxPoints];
    private int _first;
    private int _count;
    private UiImage[] _dots = [];
    private int _pointer = Joystick.NoFinger;
    private bool _released;
    private Action<Vector2>? _onDown, _onUp, _onSwipe;

    /// <summary>Points of the stroke still visible.</summary>
    public int PointCount => _count;

    /// <summary>Dots drawn this frame.</summary>
    public int VisibleDots { get; private set; }

    /// <summary>Whether the newest point belongs to a kick.</summary>
    public bool ShowsKick => _count > 0 && Point(_count - 1).Kick;

    protected override void OnCreated()
    {
        joystick ??= GetComponentInParent<Joystick>();
        _dots = new UiImage[Math.Max(dotCount, 0)];
        for (int i = 0; i < _dots.Length; i++)
        {
            var dot = Runtime.CreateObject($"Dot{i}", Transform);
            var rect = dot.AddComponent<UiRect>();
            rect.SizeOffset = new Vector2(dotSize, dotSize);
            var image = dot.AddComponent<UiImage>();
            image.PointerTarget = false;
            image.Sprite = Sprite.TryGetBuiltIn("Circle", out var circle) ? circle : null;
            image.Color = color with { A = 0f };
            _dots[i] = image;
        }
        if (joystick is null) return;
        _onDown = OnDown;
        _onUp = OnUp;
        _onSwipe = OnSwipe;
        joystick.OnPointerDown.AddListener(_onDown);
        joystick.OnPointerUp.AddListener(_onUp);
        joystick.OnSwipe.AddListener(_onSwipe);
    }

    protected override void OnDestroyed()
    {
        if (joystick is null) return;
        if (_onDown is not null) joystick.OnPointerDown.RemoveListener(_onDown);
        if (_onUp is not null) joystick.OnPointerUp.RemoveListener(_onUp);
        if (_onSwipe is not null) joystick.OnSwipe.RemoveListener(_onSwipe);
    }

    protected override void OnEnabled() => Forget();

    protected override void OnDisabled() => Forget();

    private void Forget()
    {
        _count = 0;
        _first = 0;
        _pointer = Joystick.NoFinger;
        _released = false;
        Draw();
    }

    private void OnDown(Vector2 position)
    {
        if (joystick is null || joystick.IsHeldByKeys) return; // the keys draw no stroke
        _pointer = joystick.fingerId;
        _released = false;
        _count = 0;
        _first = 0;
        Add(position);
    }

    private void OnUp(Vector2 position)
    {
        if (_pointer == Joystick.NoFinger) return;
        Add(position);
        _released = true;
    }

    private void OnSwipe(Vector2 velocity)
    {
        if (_count == 0 || joystick is null) return;
        float width = MathF.Max(Runtime.Input.ScreenWidth, 1f);
        if (velocity.Length() / width < kickSpeed) return;
        double now = Runtime.Time.UnscaledTimeAsDouble;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _points[(_first + i) % MaxPoints];
            if (now - p.Time <= kickStretch) p.Kick = true;
        }
    }

    protected override void OnFrame()
    {
        if (_pointer != Joystick.NoFinger && !_released)
        {
            var events = Runtime.Input.PointerEvents;
            for (int i = 0; i < events.Count; i++)
                if (events[i].Id == _pointer && events[i].Kind == PointerEventKind.Move) Add(events[i].Position);
        }
        if (_released) _pointer = Joystick.NoFinger;
        double now = Runtime.Time.UnscaledTimeAsDouble;
        while (_count > 0 && now - _points[_first].Time > lifetime)
        {
            _first = (_first + 1) % MaxPoints;
            _count--;
        }
        Draw();
    }

    private void Add(Vector2 position)
    {
        if (_count > 0 && Vector2.DistanceSquared(Point(_count - 1).Position, position) < 1f) return;
        if (_count == MaxPoints)
        {
            _first = (_first + 1) % MaxPoints;
            _count--;
        }
        _points[(_first + _count) % MaxPoints] = (position, Runtime.Time.UnscaledTimeAsDouble, false);
        _count++;
    }

    private (Vector2 Position, double Time, bool Kick) Point(int index) => _points[(_first + index) % MaxPoints];

    /// <summary>Lays the dots along the stroke from its newest point back, fading with the age of where each falls.</summary>
    private void Draw()
    {
        double now = Runtime.Time.UnscaledTimeAsDouble;
        int d = 0;
        if (_count > 0)
        {
            var head = Point(_count - 1);
            Place(ref d, head.Position, head.Time, head.Kick, now);
            float carried = 0f;
            for (int i = _count - 1; i > 0 && d < _dots.Length; i--)
            {
                var a = Point(i);
                var b = Point(i - 1);
                float length = Vector2.Distance(a.Position, b.Position);
                float at = spacing - carried;
                while (at <= length && d < _dots.Length)
                {
                    float t = length > 0f ? at / length : 0f;
                    Place(ref d, Vector2.Lerp(a.Position, b.Position, t), a.Time + (b.Time - a.Time) * t, a.Kick && b.Kick, now);
                    at += spacing;
                }
                carried = length - (at - spacing);
            }
        }
        VisibleDots = d;
        for (; d < _dots.Length; d++)
            if (_dots[d].Color.A != 0f) _dots[d].Color = _dots[d].Color with { A = 0f };
    }

    private void Place(ref int d, Vector2 position, double time, bool kick, double now)
    {
        float age = (float)Math.Clamp((now - time) / MathF.Max(lifetime, 0.01f), 0.0, 1.0);
        var dot = _dots[d];
        float along = _dots.Length > 1 ? d / (float)(_dots.Length - 1) : 0f;
        var tint = kick ? kickColor : color;
        dot.Color = tint with { A = tint.A * (1f - age) };
        float scale = (1f - 0.6f * along) * (kick ? 1.25f : 1f);
        dot.Transform.LocalScale = new Vector3(scale, scale, 1f);
        dot.Transform.Position = new Vector3(position, 0f);
        d++;
    }
}
