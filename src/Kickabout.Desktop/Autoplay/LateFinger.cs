using System.Numerics;

namespace Kickabout.Desktop.Autoplay;

/// <summary>
/// A person's finger between what the bot means and the screen: it drags no faster than a
/// finger does, and it answers late. Answering what was seen a moment ago is the same as seeing
/// the screen that moment late, so a bot that decides on the frame it plays in and goes through
/// this finger plays as one that sees late. Keeps a few seconds of the finger's way in a ring.
/// </summary>
public sealed class LateFinger
{
    private const int Capacity = 512; // over 8 s at 60 frames a second, far beyond any lateness

    private readonly (float Time, Vector2 Position, bool Down)[] _ring = new (float, Vector2, bool)[Capacity];
    private int _first;
    private int _count;
    private Vector2 _meant;
    private bool _meantDown;
    private (Vector2 Position, bool Down) _shown;

    /// <summary>Forgets the finger's way: it is off the screen until it is next told where to be.</summary>
    public void Clear()
    {
        _first = _count = 0;
        _meantDown = false;
        _shown = (_shown.Position, false);
    }

    /// <summary>
    /// Where the finger is now (<paramref name="now"/>, seconds): what was meant <paramref name="late"/>
    /// seconds ago, dragged toward <paramref name="meant"/> at most <paramref name="speed"/> pixels a
    /// second while it stays pressed.
    /// </summary>
    public (Vector2 Position, bool Down) Move(float now, float dt, (Vector2 Position, bool Down) meant, float speed, float late)
    {
        // The finger's own way: a press lands where it is meant, a drag follows at its speed.
        if (meant.Down && _meantDown && float.IsFinite(speed))
        {
            var to = meant.Position - _meant;
            float step = speed * dt, length = to.Length();
            _meant = length > step ? _meant + to * (step / length) : meant.Position;
        }
        else _meant = meant.Position;
        _meantDown = meant.Down;

        if (_count == Capacity) Drop();
        _ring[(_first + _count) % Capacity] = (now, _meant, _meantDown);
        _count++;
        // The screen shows the newest of what is old enough.
        while (_count > 0 && _ring[_first].Time <= now - late + 1e-4f)
        {
            var (_, position, down) = _ring[_first];
            _shown = (position, down);
            Drop();
        }
        return _shown;
    }

    private void Drop()
    {
        _first = (_first + 1) % Capacity;
        _count--;
    }
}
