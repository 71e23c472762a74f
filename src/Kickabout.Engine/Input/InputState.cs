using System.Numerics;

namespace Kickabout.Engine.Input;

/// <summary>
/// The frame's input, filled by the host before each frame: pointers, keys, the gamepad's stick
/// and the screen size. Pointer presses, moves and releases are queued in the order the host saw
/// them, so a press and release between two frames both reach the frame; hosts that only know the
/// current state report it and the queue is worked out from the change. It also knows the
/// player's <see cref="Bindings"/>, which device they used last, and which key presses the menus
/// have already taken this frame (<see cref="ConsumeKey"/>).
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    /// <summary>Events kept per frame; beyond this, moves are dropped (a press or release never is).</summary>
    public const int MaxEventsPerFrame = 256;

    private readonly bool[] _keysHeld = new bool[KeyCount];
    private readonly bool[] _keysBefore = new bool[KeyCount];
    private readonly bool[] _keysReported = new bool[KeyCount];
    private readonly bool[] _keysPressedSinceLastFrame = new bool[KeyCount];
    private readonly bool[] _pressedThisFrame = new bool[KeyCount];
    private readonly bool[] _consumed = new bool[KeyCount];
    private readonly List<PointerState> _pointers = new(4);
    private readonly List<HostPointer> _hostPointers = new(4);
    private readonly List<PointerEvent> _queued = new(16);
    private readonly List<PointerEvent> _events = new(16);
    private readonly List<char> _typedReported = new(8);
    private readonly List<char> _typed = new(8);
    private Vector2 _stickReported;

    internal InputState(Vector2 screenSize) => ScreenSize = screenSize;

    /// <summary>Screen size in pixels.</summary>
    public Vector2 ScreenSize { get; set; }

    /// <summary>Screen width in pixels.</summary>
    public float ScreenWidth => ScreenSize.X;

    /// <summary>Screen height in pixels.</summary>
    public float ScreenHeight => ScreenSize.Y;

    /// <summary>Pointers seen this frame (down now, or released this frame), with the frame's outcome.</summary>
    public IReadOnlyList<PointerState> Pointers => _pointers;

    /// <summary>This frame's pointer events in the order they happened.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents => _events;

    /// <summary>Characters typed since the last frame, for input fields.</summary>
    public IReadOnlyList<char> TypedCharacters => _typed;

    /// <summary>The gamepad's left stick this frame, each axis from -1 to 1, y up; zero without a gamepad.</summary>
    public Vector2 GamepadStick { get; private set; }

    /// <summary>Stick deflection beyond which a push of the stick counts as using the gamepad.</summary>
    public const float StickPushed = 0.5f;

    /// <summary>The player's keys for steering, kicking and pausing.</summary>
    public KeyBindings Bindings { get; } = new();

    /// <summary>The device of the last key, button, push of the stick or pointer press; the keyboard until one is used.</summary>
    public InputDevice LastDevice { get; private set; }

    // ---- what hosts call before a frame ----------------------------------------------------

    /// <summary>Queues a press of a pointer (a no-op for a pointer already down).</summary>
    public void PressPointer(int id, Vector2 position)
    {
        ref var p = ref Host(id);
        if (p.Down) { MovePointer(id, position); return; }
        p.Down = true;
        p.Position = position;
        Queue(new PointerEvent(id, PointerEventKind.Down, position));
    }

    /// <summary>Queues a move of a pointer; a move to where it already is changes nothing.</summary>
    public void MovePointer(int id, Vector2 position)
    {
        ref var p = ref Host(id);
        if (p.Position == position) return;
        p.Position = position;
        Queue(new PointerEvent(id, PointerEventKind.Move, position));
    }

    /// <summary>Queues the release of a pointer at a position (a no-op for a pointer that is up).</summary>
    public void ReleasePointer(int id, Vector2 position)
    {
        ref var p = ref Host(id);
        if (!p.Down) { p.Position = position; return; }
        p.Down = false;
        p.Position = position;
        Queue(new PointerEvent(id, PointerEventKind.Up, position));
    }

    /// <summary>Reports where a pointer is and whether it is pressed; the change since the last report is queued.</summary>
    public void ReportPointer(int id, Vector2 position, bool down)
    {
        ref var p = ref Host(id);
        if (down && !p.Down) PressPointer(id, position);
        else if (!down && p.Down) ReleasePointer(id, position);
        else MovePointer(id, position);
    }

    /// <summary>Reports that a pointer is no longer present: released where it was last seen.</summary>
    public void ForgetPointer(int id)
    {
        for (int i = 0; i < _hostPointers.Count; i++)
        {
            if (_hostPointers[i].Id != id) continue;
            ReleasePointer(id, _hostPointers[i].Position);
            return;
        }
    }

    /// <summary>Reports whether a key is held. A press shorter than a frame still counts once.</summary>
    public void ReportKey(Key key, bool held)
    {
        if (key == Key.None) return;
        _keysReported[(int)key] = held;
        if (held) _keysPressedSinceLastFrame[(int)key] = true;
    }

    /// <summary>Reports a key that went down and up again since the last frame.</summary>
    public void ReportKeyTapped(Key key)
    {
        if (key == Key.None) return;
        _keysPressedSinceLastFrame[(int)key] = true;
    }

    /// <summary>Reports the gamepad's left stick (each axis -1 to 1, y up); zero when there is none.</summary>
    public void ReportGamepadStick(Vector2 stick) =>
        _stickReported = new Vector2(Math.Clamp(stick.X, -1f, 1f), Math.Clamp(stick.Y, -1f, 1f));

    /// <summary>Reports a typed character, read by text fields in the next frame.</summary>
    public void ReportTyped(char c) => _typedReported.Add(c);

    // ---- what components read ----------------------------------------------------------------

    /// <summary>Whether the key is down this frame.</summary>
    public bool IsKeyHeld(Key key) => _keysHeld[(int)key];

    /// <summary>True in the one frame in which the key went down, unless a menu took the press (<see cref="ConsumeKey"/>).</summary>
    public bool IsKeyDown(Key key) => !_consumed[(int)key] && (_keysHeld[(int)key] && !_keysBefore[(int)key] || _pressedThisFrame[(int)key]);

    /// <summary>
    /// Takes this frame's press of a key: <see cref="IsKeyDown"/> is false for it until the next
    /// frame. The menus take the keys they act on, so that the Space that pressed Play does not
    /// also kick in the frame play starts.
    /// </summary>
    public void ConsumeKey(Key key) => _consumed[(int)key] = true;

    /// <summary>The first keyboard key (not a gamepad button) that went down this frame and was not taken; false when none did.</summary>
    public bool TryGetKeyPressed(out Key key)
    {
        for (int i = 1; i < KeyCount; i++)
        {
            var k = (Key)i;
            if (KeyNames.IsGamepad(k) || !IsKeyDown(k)) continue;
            key = k;
            return true;
        }
        key = Key.None;
        return false;
    }

    /// <summary>Whether an action's bound key, its fixed key or its gamepad button went down this frame.</summary>
    public bool IsActionDown(InputAction action) =>
        IsKeyDown(Bindings.KeyFor(action)) || IsKeyDown(KeyBindings.FixedKey(action)) || IsKeyDown(KeyBindings.GamepadButton(action));

    /// <summary>Whether an action's bound key, its fixed key or its gamepad button is held.</summary>
    public bool IsActionHeld(InputAction action) =>
        IsKeyHeld(Bindings.KeyFor(action)) || IsKeyHeld(KeyBindings.FixedKey(action)) || IsKeyHeld(KeyBindings.GamepadButton(action));

    /// <summary>True in the one frame in which the key was released.</summary>
    public bool IsKeyUp(Key key) => !_keysHeld[(int)key] && _keysBefore[(int)key];

    /// <summary>"Horizontal" (the arrows left/right and the steering keys, A/D by default) or "Vertical" (down/up, S/W), from -1 to 1; 0 for other names.</summary>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => Axis(InputAction.SteerLeft, InputAction.SteerRight),
        "Vertical" => Axis(InputAction.SteerDown, InputAction.SteerUp),
        _ => 0f,
    };

    /// <summary>This frame's state of pointer <paramref name="id"/>; false when it is neither down nor released this frame.</summary>
    public bool TryGetPointer(int id, out PointerState pointer)
    {
        for (int i = 0; i < _pointers.Count; i++)
            if (_pointers[i].Id == id) { pointer = _pointers[i]; return true; }
        pointer = default;
        return false;
    }

    private float Axis(InputAction negative, InputAction positive)
    {
        float v = 0f;
        if (IsKeyHeld(Bindings.KeyFor(negative)) || IsKeyHeld(KeyBindings.FixedKey(negative))) v -= 1f;
        if (IsKeyHeld(Bindings.KeyFor(positive)) || IsKeyHeld(KeyBindings.FixedKey(positive))) v += 1f;
        return v;
    }

    private ref HostPointer Host(int id)
    {
        for (int i = 0; i < _hostPointers.Count; i++)
            if (_hostPointers[i].Id == id) return ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_hostPointers)[i];
        _hostPointers.Add(new HostPointer { Id = id });
        return ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_hostPointers)[^1];
    }

    private void Queue(PointerEvent e)
    {
        if (_queued.Count >= MaxEventsPerFrame)
        {
            if (e.Kind == PointerEventKind.Move) return;
            // Make room by dropping the oldest move: presses and releases are what taps are made of.
            for (int i = 0; i < _queued.Count; i++)
                if (_queued[i].Kind == PointerEventKind.Move) { _queued.RemoveAt(i); break; }
        }
        _queued.Add(e);
    }

    /// <summary>Step 1 of the frame: turns what hosts reported into this frame's state.</summary>
    internal void BeginFrame()
    {
        for (int i = 0; i < KeyCount; i++)
        {
            _keysBefore[i] = _keysHeld[i];
            _keysHeld[i] = _keysReported[i];
            // A press that began and ended between two frames shows as a press this frame.
            _pressedThisFrame[i] = _keysPressedSinceLastFrame[i] && !_keysBefore[i];
            _keysPressedSinceLastFrame[i] = false;
            _consumed[i] = false;
            if (i != (int)Key.None && IsKeyDown((Key)i)) LastDevice = KeyNames.IsGamepad((Key)i) ? InputDevice.Gamepad : InputDevice.Keyboard;
        }
        if (_stickReported.LengthSquared() > StickPushed * StickPushed && GamepadStick.LengthSquared() <= StickPushed * StickPushed)
            LastDevice = InputDevice.Gamepad;
        GamepadStick = _stickReported;

        _events.Clear();
        _events.AddRange(_queued);
        _queued.Clear();
        for (int i = 0; i < _events.Count; i++)
            if (_events[i].Kind == PointerEventKind.Down) LastDevice = InputDevice.Pointer;

        // Pointers still down from the last frame stay listed; then this frame's events are folded in.
        for (int i = _pointers.Count - 1; i >= 0; i--)
        {
            var p = _pointers[i];
            if (p.IsDown) _pointers[i] = p with { WentDown = false, WentUp = false };
            else _pointers.RemoveAt(i);
        }
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            int at = -1;
            for (int j = 0; j < _pointers.Count; j++)
                if (_pointers[j].Id == e.Id) { at = j; break; }
            var state = at >= 0 ? _pointers[at] : new PointerState(e.Id, e.Position, false, false, false);
            state = e.Kind switch
            {
                PointerEventKind.Down => state with { Position = e.Position, IsDown = true, WentDown = true },
                PointerEventKind.Up => state with { Position = e.Position, IsDown = false, WentUp = true },
                _ => state with { Position = e.Position },
            };
            if (at >= 0) _pointers[at] = state;
            else if (state.IsDown || state.WentUp) _pointers.Add(state);
        }

        _typed.Clear();
        _typed.AddRange(_typedReported);
        _typedReported.Clear();
    }

    private struct HostPointer
    {
        public int Id;
        public Vector2 Position;
        public bool Down;
    }
}
