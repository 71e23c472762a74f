using System.Numerics;
using Kickabout.Engine.Core;

namespace Kickabout.Desktop.Autoplay;

/// <summary>
/// A player who tries one thing only, to show what a pitch asks for. Hold-up presses at the lower
/// middle of the screen, drags 120 px straight up and holds until the result; flick-up makes one
/// fast upward flick at once. Each waits a few frames of its own before it starts (drawn from the
/// seed), so attempts differ in their timing.
/// </summary>
public sealed class NaiveBot : PlayerBot
{
    private const float HoldDrag = 120f;
    private const int HoldDragFrames = 6;
    private const float FlickPixelsPerFrame = 60f;
    private const int FlickFrames = 5;
    private const int MaxStartDelay = 30;

    private readonly bool _flick;
    private int _frame;
    private int _startDelay;
    private Vector2 _press;

    public NaiveBot(bool flick, int seed) : base(seed) => _flick = flick;

    protected override void BeginAttempt(GameRuntime runtime)
    {
        _frame = 0;
        _startDelay = Random.Range(0, MaxStartDelay + 1);
        var screen = runtime.Input.ScreenSize;
        _press = new Vector2(screen.X / 2, screen.Y * 0.25f);
    }

    protected override (Vector2 Position, bool Down) Play(GameRuntime runtime, Vector2 pointer, bool down)
    {
        int t = _frame++ - _startDelay;
        if (t < 0) return (pointer, false);
        if (_flick)
        {
            if (t > FlickFrames) return (pointer, false); // one flick, then hands off
            return (_press + new Vector2(0, FlickPixelsPerFrame * t), t < FlickFrames);
        }
        return (_press + new Vector2(0, HoldDrag * Math.Min(t, HoldDragFrames) / HoldDragFrames), true);
    }
}
