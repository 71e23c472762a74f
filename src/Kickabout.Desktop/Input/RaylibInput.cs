using System.Numerics;
using Kickabout.Engine.Input;
using Raylib_cs;

namespace Kickabout.Desktop.Input;

/// <summary>
/// Hands raylib's input to the engine once per frame: the mouse's primary button as pointer -1,
/// touches as pointers 0 and up, keys, typed characters. Raylib's positions have y down from the
/// top; the engine's have y up from the bottom.
/// </summary>
public sealed class RaylibInput
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = MakeKeys();
    private readonly int[] _touchIds = new int[10];
    private int _touchCount;
    private (Vector2 Position, bool Down)? _injectedMouse;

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

        var (mouse, down) = _injectedMouse ?? (Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
        input.ReportPointer(-1, ToScreen(mouse, height), down);

        // Touches (where the platform reports them; desktop mice report none).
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

        for (int i = 0; i < Keys.Length; i++)
            input.ReportKey(Keys[i].Key, Raylib.IsKeyDown(Keys[i].Raylib) || Raylib.IsKeyPressed(Keys[i].Raylib));

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and <= char.MaxValue) input.ReportTyped((char)c);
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
}
