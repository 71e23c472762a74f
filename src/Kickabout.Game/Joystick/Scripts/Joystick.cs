using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Rendering;
using Kickabout.Engine.UI;

namespace Kickabout.Game.Joystick.Scripts;

/// <summary>
/// The on-screen stick. It follows one pointer at a time: a press (the base jumps under the finger
/// in dynamic mode), a knob kept within <see cref="maxRadius"/> of the press point while dragging,
/// and a release, after which a swipe velocity is measured from the recent samples. It raises
/// <see cref="OnPointerDown"/>, <see cref="OnValueChanged"/> (every frame while pressed),
/// <see cref="OnPointerUp"/> and <see cref="OnSwipe"/>; it knows nothing of the ball.
/// </summary>
public sealed class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public const int NoFinger = int.MinValue;

    /// <summary>The pointer id the keyboard and gamepad hold the stick with; no real pointer has it.</summary>
    public const int HeldStickFinger = int.MinValue + 1;

    [Flags]
    public enum Direction
    {
        Horizontal = 1,
        Vertical = 2,
    }

    /// <summary>One pointer sample: the frame time when it was taken and the screen position.</summary>
    public readonly record struct DragPosInfo(float time, Vector2 position);

    /// <summary>
    /// An event with a 2-D vector. A listener whose component has been destroyed is skipped, and
    /// dropped when the next listener is added, so that balls that never unsubscribe do not pile up.
    /// </summary>
    public sealed class JoystickEvent
    {
        private readonly UiEvent<Vector2> _event = new();

        public int ListenerCount => _event.ListenerCount;

        public void AddListener(Action<Vector2> listener) => _event.AddListener(listener);

        public void RemoveListener(Action<Vector2> listener) => _event.RemoveListener(listener);

        public void RemoveAllListeners() => _event.RemoveAllListeners();

        public void Invoke(Vector2 value) => _event.Invoke(value);
    }

    [NotAuthored] public Queue<DragPosInfo> dragPosQueue = new(32); // perf: room for a long stroke, so dragging never grows it

    /// <summary>Farthest the knob moves from the press point, in screen pixels; the ball sets it.</summary>
    public float maxRadius = 100f;

    /// <summary>Age in seconds beyond which samples leave the history.</summary>
    public float swipeTime = 0.1f;

    [EnumFlags] public Direction activatedAxis = (Direction)(-1);

    [Authored] private bool dynamic = true;

    public bool dynamicBg = true;

    public Transform? handle;
    public Transform? backGround;

    [NotAuthored] public JoystickEvent OnValueChanged = new();
    [NotAuthored] public JoystickEvent OnPointerDown = new();
    [NotAuthored] public JoystickEvent OnPointerUp = new();
    [NotAuthored] public JoystickEvent OnSwipe = new();

    [NotAuthored] public Vector3 backGroundOriginLocalPostion;
    [NotAuthored] public Vector3 pointerDownPosition;
    [NotAuthored] public float touchDuration;
    [NotAuthored] public float latency;
    [NotAuthored] public int fingerId = NoFinger;

    public bool IsDraging => fingerId != NoFinger;

    public bool DynamicJoystick
    {
        get => dynamic;
        set
        {
            if (dynamic == value) return;
            dynamic = value;
            ConfigJoystick();
        }
    }

    private float Now => Runtime.Time.Time;

    protected override void OnCreated()
    {
        if (backGround is not null) backGroundOriginLocalPostion = backGround.LocalPosition;
    }

    protected override void OnDisabled() => RestJoystick();

    protected override void OnFrame()
    {
        if (!IsDraging) return;
        var knob = handle?.LocalPosition ?? Vector3.Zero;
        OnValueChanged.Invoke(new Vector2(knob.X / maxRadius, knob.Y / maxRadius));
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => PointerDown(eventData.PointerId, eventData.Position, eventData.PressCamera);

    void IDragHandler.OnDrag(PointerEventData eventData) => Drag(eventData.PointerId, eventData.Position, eventData.PressCamera);

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => PointerUp(eventData.PointerId, eventData.Position);

    internal void PointerDown(int pointerId, Vector2 press, Camera? camera)
    {
        if (!IsActiveAndEnabled) return;
        if (IsHeldByKeys && pointerId >= -1) ReleaseStick(); // a finger takes over from the keys
        if (pointerId < -1 || IsDraging) return;
        fingerId = pointerId;
        pointerDownPosition = new Vector3(press, 0f);
        dragPosQueue.Clear();
        RecordDrag(press);
        if (dynamic && backGround is not null)
        {
            var basePosition = backGround.Position;
            if (camera is not null) pointerDownPosition.Z = UiSystem.WorldToScreen(camera, basePosition).Z;
            else pointerDownPosition.Z = basePosition.Z;
            PlaceBase(camera);
        }
        OnPointerDown.Invoke(press);
    }

    internal void Drag(int pointerId, Vector2 point, Camera? camera)
    {
        if (pointerId != fingerId || !IsDraging) return;
        RecordDrag(point);
        var delta = point - new Vector2(pointerDownPosition.X, pointerDownPosition.Y);
        float d = delta.Length();
        var dir = d > 0.00001f ? delta / d : Vector2.Zero;
        float r = MathF.Min(d, maxRadius);
        if (handle is not null)
        {
            float x = (activatedAxis & Direction.Horizontal) != 0 ? r * dir.X : 0f;
            float y = (activatedAxis & Direction.Vertical) != 0 ? r * dir.Y : 0f;
            handle.LocalPosition = new Vector3(x, y, 0f);
        }
        if (dynamicBg && d > maxRadius)
        {
            var shift = dir * (d - maxRadius);
            pointerDownPosition.X += shift.X;
            pointerDownPosition.Y += shift.Y;
            PlaceBase(camera);
        }
    }

    internal void PointerUp(int pointerId, Vector2 release)
    {
        if (pointerId != fingerId || !IsDraging) return;
        RestJoystick();
        RecordDrag(release);
        OnPointerUp.Invoke(release);
        if (dragPosQueue.Count < 2) return;
        var oldest = dragPosQueue.Peek();
        float now = Now;
        if (!(now > oldest.time)) return;
        OnSwipe.Invoke((release - oldest.position) / (now - oldest.time));
    }

    /// <summary>True while the keyboard or a gamepad holds the stick (not a pointer).</summary>
    public bool IsHeldByKeys => fingerId == HeldStickFinger;

    /// <summary>
    /// Holds the stick at <paramref name="value"/> (each axis -1 to 1, as the value events carry),
    /// as the keyboard and a gamepad do. The first call presses where the base rests, raising
    /// <see cref="OnPointerDown"/>; later calls move the knob. A pointer already pressing wins.
    /// </summary>
    public void HoldStick(Vector2 value)
    {
        if (!IsActiveAndEnabled) return;
        if (IsDraging && !IsHeldByKeys) return;
        if (value.LengthSquared() > 1f) value = Vector2.Normalize(value);
        if (!IsDraging)
        {
            fingerId = HeldStickFinger;
            var rest = backGround?.Position ?? Transform.Position;
            pointerDownPosition = rest;
            dragPosQueue.Clear();
            RecordDrag(new Vector2(rest.X, rest.Y));
            OnPointerDown.Invoke(new Vector2(rest.X, rest.Y));
        }
        if (handle is not null)
        {
            float x = (activatedAxis & Direction.Horizontal) != 0 ? value.X * maxRadius : 0f;
            float y = (activatedAxis & Direction.Vertical) != 0 ? value.Y * maxRadius : 0f;
            handle.LocalPosition = new Vector3(x, y, 0f);
        }
    }

    /// <summary>Lets go of a stick the keys hold: <see cref="OnPointerUp"/>, and no swipe (keys kick with <see cref="Flick"/>).</summary>
    public void ReleaseStick()
    {
        if (!IsHeldByKeys) return;
        var at = new Vector2(pointerDownPosition.X, pointerDownPosition.Y);
        RestJoystick();
        OnPointerUp.Invoke(at);
    }

    /// <summary>A kick from a key or a button: <see cref="OnSwipe"/> with a velocity in screen pixels per second.</summary>
    public void Flick(Vector2 velocity)
    {
        if (!IsActiveAndEnabled) return;
        OnSwipe.Invoke(velocity);
    }

    /// <summary>Appends a sample and drops samples older than <see cref="swipeTime"/>, keeping at least two.</summary>
    public void RecordDrag(Vector2 point)
    {
        float now = Now;
        dragPosQueue.Enqueue(new DragPosInfo(now, point));
        while (dragPosQueue.Count > 2 && now - dragPosQueue.Peek().time > swipeTime) dragPosQueue.Dequeue();
    }

    /// <summary>Base back at its rest position, knob at the centre, no pointer tracked.</summary>
    public void RestJoystick()
    {
        if (backGround is not null) backGround.LocalPosition = backGroundOriginLocalPostion;
        if (handle is not null) handle.LocalPosition = Vector3.Zero;
        fingerId = NoFinger;
    }

    /// <summary>Applies the mode: which image takes presses, and (static mode) the base's rest position.</summary>
    public void ConfigJoystick()
    {
        if (!dynamic && backGround is not null) backGroundOriginLocalPostion = backGround.LocalPosition;
        if (GetComponent<UiImage>() is { } own) own.PointerTarget = dynamic;
        if (handle?.SceneObject.GetComponent<UiImage>() is { } knob) knob.PointerTarget = !dynamic;
    }

    private void PlaceBase(Camera? camera)
    {
        if (backGround is null) return;
        backGround.Position = UiSystem.ScreenToWorld(camera, pointerDownPosition);
    }
}
