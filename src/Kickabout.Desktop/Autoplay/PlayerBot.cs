using System.Numerics;
using Kickabout.Engine.Core;
using Kickabout.Engine.Mathematics;
using Kickabout.Engine.UI;
using Kickabout.Game.Scripts.UI;
using Kickabout.Game.Scripts.UI.PauseView;

namespace Kickabout.Desktop.Autoplay;

/// <summary>
/// A bot at the pointer, as a person plays: it reads the screens through their own views, taps
/// Play, Continue after a goal, Retry after a miss and Resume when the game was paused, and plays each attempt its own way
/// (<see cref="Play"/>). Call <see cref="Decide"/> once before each frame and report the pointer
/// it returns. Every attempt draws fresh numbers from the bot's seeded generator, so a retry is
/// a new attempt and a run repeats with its seed.
/// </summary>
public abstract class PlayerBot
{
    private const int TapHoldFrames = 3;
    private const int SettleFrames = 20;

    private UIManager? _screens;
    private PauseView? _pause;
    private bool _playing;
    private int _tapFrames = -1;
    private Vector2 _pointer;
    private bool _down;

    protected PlayerBot(int seed) => Random = new GameRandom(seed);

    /// <summary>The bot's own generator (never the game's, whose draws it must not disturb).</summary>
    protected GameRandom Random { get; }

    /// <summary>Taps made on buttons.</summary>
    public int Taps { get; private set; }

    /// <summary>Attempts begun (each Play tap that led to play).</summary>
    public int Attempts { get; private set; }

    /// <summary>Where the pointer is this frame (screen pixels, origin bottom-left) and whether it is pressed.</summary>
    public (Vector2 Position, bool Down) Decide(GameRuntime runtime)
    {
        runtime.MakeCurrent();
        // A pause (the window lost focus, say) is resumed from the menu, as a person would.
        if (Pause(runtime) is { IsOpen: true } pause)
        {
            TapButton(runtime, pause.btnResume);
            return (_pointer, _down);
        }
        var screens = Screens(runtime);
        bool playing = screens?.gameplay is { } view && view.SceneObject.ActiveInHierarchy;
        if (playing)
        {
            if (!_playing)
            {
                _playing = true;
                _tapFrames = -1;
                Attempts++;
                BeginAttempt(runtime);
            }
            (_pointer, _down) = Play(runtime, _pointer, _down);
            return (_pointer, _down);
        }
        if (_playing)
        {
            _playing = false;
            _down = false; // the attempt is over: the finger leaves the screen
            return (_pointer, _down);
        }
        if (screens is not null) TapButton(runtime, ShownButton(screens));
        return (_pointer, _down);
    }

    /// <summary>Called when an attempt's play begins, before its first <see cref="Play"/>.</summary>
    protected abstract void BeginAttempt(GameRuntime runtime);

    /// <summary>One frame of play: the pointer's position and whether it is pressed, from the last frame's.</summary>
    protected abstract (Vector2 Position, bool Down) Play(GameRuntime runtime, Vector2 pointer, bool down);

    private UIManager? Screens(GameRuntime runtime)
    {
        if (_screens is null || _screens.IsDestroyed) _screens = runtime.FindFirst<UIManager>();
        return _screens;
    }

    private PauseView? Pause(GameRuntime runtime)
    {
        if (_pause is null || _pause.IsDestroyed) _pause = runtime.FindFirst<PauseView>();
        return _pause;
    }

    private void TapButton(GameRuntime runtime, UiButton? button)
    {
        if (_tapFrames >= 0)
        {
            _tapFrames++;
            if (_tapFrames == TapHoldFrames) _down = false;
            if (_tapFrames >= TapHoldFrames + SettleFrames) _tapFrames = -1;
            return;
        }
        if (_down)
        {
            _down = false; // lift the finger for a frame first
            return;
        }
        if (button is not { SceneObject.ActiveInHierarchy: true } || !Centre(button.SceneObject, out var centre)) return;
        // Wait until nothing covers the button (the loading overlay fades out first).
        if (UiSystem.Of(runtime).HitTest(centre) is not { } hit || !hit.Transform.IsChildOf(button.Transform)) return;
        _pointer = centre;
        _down = true;
        _tapFrames = 0;
        Taps++;
    }

    /// <summary>The button a player taps on the screen now showing: Play, Continue after a goal, Retry after a miss.</summary>
    private static UiButton? ShownButton(UIManager screens)
    {
        if (screens.gameResultView is { } result && result.SceneObject.ActiveInHierarchy)
        {
            bool scored = result.goSuccess is { ActiveInHierarchy: true };
            var button = scored ? result.btnContinue : result.btnRetry;
            return button is { SceneObject.ActiveInHierarchy: true } ? button : null;
        }
        if (screens.mainView is { } main && main.SceneObject.ActiveInHierarchy && main.btnPlay is { SceneObject.ActiveInHierarchy: true } play)
            return play;
        return null;
    }

    private static bool Centre(SceneObject target, out Vector2 centre)
    {
        centre = default;
        var rect = target.GetComponent<UiRect>();
        if (rect is null) return false;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.WorldCorners(corners);
        centre = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        return true;
    }
}
