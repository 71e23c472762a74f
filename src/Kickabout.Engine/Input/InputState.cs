using System.Numerics;

namespace Kickabout.Engine.Input;

/// <summary>
/// The frame's input, filled by the host before each frame: pointers, keys and screen size.
/// Hosts report the current state; this class works out what went down or up since the last frame.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.F12 + 1;

    private readonly bool[] _keysHeld = new bool[KeyCount];
    private readonly bool[] _keysBefore = new bool[KeyCount];
    private readonly bool[] _keysReported = new bool[KeyCount];
    private readonly bool[] _keysPressedSinceLastFrame = new bool[KeyCount];
    private readonly List<PointerState> _pointers = new(4);
    private readonly List<(int Id, Vector2 Position, bool Down)> _reported = new(4);
    private readonly List<char> _typedReported = new(8);
    private readonly List<char> _typed = new(8);

    internal InputState(Vector2 screenSize) => ScreenSize = screenSize;

    /// <summary>Screen size in pixels.</summary>
    public Vector2 ScreenSize { get; set; }

    public float ScreenWidth => ScreenSize.X;

    public float ScreenHeight => ScreenSize.Y;

    /// <summary>Pointers seen this frame (down now, or released this frame).</summary>
    public IReadOnlyList<PointerState> Pointers => _pointers;

    /// <summary>Characters typed since the last frame, for input fields.</summary>
    public IReadOnlyList<char> TypedCharacters => _typed;

    // ---- what hosts call before a frame ----------------------------------------------------

    /// <summary>Reports where a pointer is and whether it is pressed. Unreported pointers are up.</summary>
    public void ReportPointer(int id, Vector2 position, bool down)
    {
        for (int i = 0; i < _reported.Count; i++)
            if (_reported[i].Id == id) { _reported[i] = (id, position, down); return; }
        _reported.Add((id, position, down));
    }

    /// <summary>Reports that a pointer is no longer present.</summary>
    public void ForgetPointer(int id)
    {
        for (int i = 0; i < _reported.Count; i++)
            if (_reported[i].Id == id) { _reported[i] = (id, _reported[i].Position, false); return; }
    }

    /// <summary>Reports whether a key is held. A press shorter than a frame still counts once.</summary>
    public void ReportKey(Key key, bool held)
    {
        if (key == Key.None) return;
        _keysReported[(int)key] = held;
        if (held) _keysPressedSinceLastFrame[(int)key] = true;
    }

    public void ReportTyped(char c) => _typedReported.Add(c);

    // ---- what components read ----------------------------------------------------------------

    public bool IsKeyHeld(Key key) => _keysHeld[(int)key];

    /// <summary>True in the one frame in which the key went down.</summary>
    public bool IsKeyDown(Key key) => _keysHeld[(int)key] && !_keysBefore[(int)key] || _pressedThisFrame[(int)key];

    public bool IsKeyUp(Key key) => !_keysHeld[(int)key] && _keysBefore[(int)key];

    /// <summary>"Horizontal" (left/right, A/D) or "Vertical" (down/up, S/W), from -1 to 1; 0 for other names.</summary>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => Axis(Key.Left, Key.A, Key.Right, Key.D),
        "Vertical" => Axis(Key.Down, Key.S, Key.Up, Key.W),
        _ => 0f,
    };

    public bool TryGetPointer(int id, out PointerState pointer)
    {
        for (int i = 0; i < _pointers.Count; i++)
            if (_pointers[i].Id == id) { pointer = _pointers[i]; return true; }
        pointer = default;
        return false;
    }

    private readonly bool[] _pressedThisFrame = new bool[KeyCount];

    private float Axis(Key neg1, Key neg2, Key pos1, Key pos2)
    {
        float v = 0f;
        if (IsKeyHeld(neg1) || IsKeyHeld(neg2)) v -= 1f;
        if (IsKeyHeld(pos1) || IsKeyHeld(pos2)) v += 1f;
        return v;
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
        }

        var previous = _pointers.Count;
        Span<(int Id, bool Down)> before = stackalloc (int, bool)[Math.Min(previous, 16)];
        for (int i = 0; i < before.Length; i++) before[i] = (_pointers[i].Id, _pointers[i].IsDown);
        _pointers.Clear();
        for (int i = 0; i < _reported.Count; i++)
        {
            var (id, pos, down) = _reported[i];
            bool wasDown = false;
            for (int j = 0; j < before.Length; j++)
                if (before[j].Id == id) { wasDown = before[j].Down; break; }
            if (down || wasDown) _pointers.Add(new PointerState(id, pos, down, down && !wasDown, !down && wasDown));
        }
        // Released pointers are reported once as up, then forgotten.
        _reported.RemoveAll(static r => !r.Down);

        _typed.Clear();
        _typed.AddRange(_typedReported);
        _typedReported.Clear();
    }
}
