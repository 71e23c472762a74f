using System.Numerics;
using Kickabout.Engine.Input;
using Raylib_cs;

namespace Kickabout.Desktop.Input;

/// <summary>
/// Hands the window's input to the engine once per frame: the mouse's primary button as pointer
/// -1 (every press, move and release in order, see <see cref="IWindowEventQueue"/>), touches as
/// pointers 0 and up, keys (a key tapped between two frames too), typed characters and one
/// gamepad: of those connected, the last that moved (<see cref="GamepadChooser"/>), its left stick
/// and d-pad, A, B and Start. Raylib's positions have y down from the
/// top; the engine's have y up from the bottom. A touch screen's taps reach a desktop window as
/// the primary button, so the finger is pointer -1 like the mouse, pressed where it touched.
/// </summary>
public sealed class RaylibInput
{
    /// <summary>Stick deflection below which a gamepad's stick counts as centred.</summary>
    public const float StickDeadZone = 0.2f;

    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = MakeKeys();
    private static readonly Key[] KeyOfRaylib = MakeReverseKeys();
    private readonly int[] _touchIds = new int[10];
    private readonly GamepadSnapshot[] _pads = new GamepadSnapshot[GamepadChooser.MaxPads];
    private readonly GamepadChooser _padChooser = new();
    private int _touchCount;
    private (Vector2 Position, bool Down)? _injectedMouse;
    private IWindowEventQueue? _queue;

    /// <summary>Whether mouse events are queued as they happen (else the button is sampled once a frame).</summary>
    public bool QueuesMouseEvents => _queue is not null;

    /// <summary>How mouse events come in: the queue's way in, or <see cref="WindowEventQueues.PolledPath"/> (the run summary says it).</summary>
    public string MouseEventPath => _queue?.Path ?? WindowEventQueues.PolledPath;

    /// <summary>Whether F12 was pressed since the last poll (the game's own screenshot key).</summary>
    public bool ScreenshotKeyPressed { get; private set; }

    /// <summary>Starts queueing the open window's mouse events; returns why not when it cannot (input then samples the button each frame).</summary>
    internal string? Attach()
    {
        _queue?.Detach();
        _queue = WindowEventQueues.Install(out var problem);
        return _queue is null ? problem ?? "unknown" : null;
    }

    internal void Detach()
    {
        _queue?.Detach();
        _queue = null;
    }

    /// <summary>
    /// Replaces the real mouse from the next frame on, in raylib's window coordinates (pixels from
    /// the top-left), as synthetic input for tests. Null gives the real mouse back.
    /// </summary>
    public void InjectMouse(Vector2 windowPosition, bool down) => _injectedMouse = (windowPosition, down);

    public void StopInjecting() => _injectedMouse = null;

    /// <summary>Converts a raylib window point (y down) into a screen point of the engine (y up).</summary>
    public static Vector2 ToScreen(Vector2 window, float windowHeight) => new(window.X, windowHeight - window.Y);

    public void Poll(InputState input)
    {
        float height = Raylib.GetScreenHeight();
        input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), height);

        PollMouse(input, height);
        PollTouches(input, height);
        // The queue holds F12 back from raylib (whose own F12 writes into the working folder); without one, raylib's state says it.
        ScreenshotKeyPressed = _queue is { } queue ? queue.TakeScreenshotKeyPresses() > 0 : Raylib.IsKeyPressed(KeyboardKey.F12);

        for (int i = 0; i < Keys.Length; i++)
            input.ReportKey(Keys[i].Key, Raylib.IsKeyDown(Keys[i].Raylib));
        // Keys pressed since the last poll, including ones already let go again.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if ((uint)k < (uint)KeyOfRaylib.Length) input.ReportKeyTapped(KeyOfRaylib[k]);

        PollGamepad(input);

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and <= char.MaxValue) input.ReportTyped((char)c);
    }

    private void PollMouse(InputState input, float height)
    {
        if (_injectedMouse is { } injected)
        {
            _queue?.Clear();
            input.ReportPointer(-1, ToScreen(injected.Position, height), injected.Down);
            return;
        }
        if (_queue is { } queue)
        {
            var events = queue.Events;
            for (int i = 0; i < events.Count; i++)
            {
                var (down, position) = events[i];
                var screen = ToScreen(position, height);
                if (down is null) input.MovePointer(-1, screen);
                else if (down.Value) input.PressPointer(-1, screen);
                else input.ReleasePointer(-1, screen);
            }
            queue.Clear();
        }
        // The polled state has the last word: a release the queue missed (outside the window) still ends the press.
        input.ReportPointer(-1, ToScreen(Raylib.GetMousePosition(), height), Raylib.IsMouseButtonDown(MouseButton.Left));
    }

    private void PollTouches(InputState input, float height)
    {
        // Touches, where the platform reports them apart from the mouse.
        int count = Math.Min(Raylib.GetTouchPointCount(), _touchIds.Length);
        for (int i = 0; i < _touchCount; i++)
        {
            bool still = false;
            for (int j = 0; j < count; j++) still |= Raylib.GetTouchPointId(j) == _touchIds[i];
            if (!still) input.ForgetPointer(_touchIds[i]);
        }
        for (int i = 0; i < count; i++)
        {
            _touchIds[i] = Math.Max(Raylib.GetTouchPointId(i), 0);
            input.ReportPointer(_touchIds[i], ToScreen(Raylib.GetTouchPosition(i), height), true);
        }
        _touchCount = count;
    }

    private void PollGamepad(InputState input)
    {
        for (int pad = 0; pad < _pads.Length; pad++) _pads[pad] = ReadGamepad(pad);
        int active = _padChooser.Choose(_pads);
        Report(input, active >= 0 ? _pads[active] : default);
    }

    /// <summary>Hands one pad's state to the engine (a pad that is not there: the stick centred, the buttons up).</summary>
    internal static void Report(InputState input, GamepadSnapshot pad)
    {
        input.ReportGamepadStick(pad.Available ? pad.Stick : Vector2.Zero);
        input.ReportKey(Key.GamepadSouth, pad.Available && pad.South);
        input.ReportKey(Key.GamepadEast, pad.Available && pad.East);
        input.ReportKey(Key.GamepadStart, pad.Available && pad.Start);
    }

    private static GamepadSnapshot ReadGamepad(int pad)
    {
        if (!Raylib.IsGamepadAvailable(pad)) return default;
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        stick = DeadZone(stick);
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft)) stick.X = -1f;
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight)) stick.X = 1f;
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp)) stick.Y = 1f;
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown)) stick.Y = -1f;
        return new GamepadSnapshot(true, stick,
            Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleRight));
    }

    /// <summary>A radial dead zone: small deflections are zero, the rest is rescaled to start from zero.</summary>
    public static Vector2 DeadZone(Vector2 stick)
    {
        float length = stick.Length();
        if (length <= StickDeadZone) return Vector2.Zero;
        float scaled = Math.Min((length - StickDeadZone) / (1f - StickDeadZone), 1f);
        return stick / length * scaled;
    }

    private static (Key, KeyboardKey)[] MakeKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Digit0; k <= Key.Digit9; k++) list.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        for (var k = Key.F1; k <= Key.F12; k++) list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        list.Add((Key.Space, KeyboardKey.Space));
        list.Add((Key.Enter, KeyboardKey.Enter));
        list.Add((Key.Escape, KeyboardKey.Escape));
        list.Add((Key.Backspace, KeyboardKey.Backspace));
        list.Add((Key.Tab, KeyboardKey.Tab));
        list.Add((Key.Delete, KeyboardKey.Delete));
        list.Add((Key.Home, KeyboardKey.Home));
        list.Add((Key.End, KeyboardKey.End));
        list.Add((Key.Left, KeyboardKey.Left));
        list.Add((Key.Right, KeyboardKey.Right));
        list.Add((Key.Up, KeyboardKey.Up));
        list.Add((Key.Down, KeyboardKey.Down));
        list.Add((Key.LeftShift, KeyboardKey.LeftShift));
        list.Add((Key.RightShift, KeyboardKey.RightShift));
        list.Add((Key.LeftControl, KeyboardKey.LeftControl));
        list.Add((Key.RightControl, KeyboardKey.RightControl));
        return list.ToArray();
    }

    private static Key[] MakeReverseKeys()
    {
        int max = 0;
        foreach (var (_, raylib) in Keys) max = Math.Max(max, (int)raylib);
        var reverse = new Key[max + 1];
        foreach (var (key, raylib) in Keys) reverse[(int)raylib] = key;
        return reverse;
    }
}
