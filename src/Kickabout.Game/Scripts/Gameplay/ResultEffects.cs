using System.Numerics;
using Kickabout.Engine.Audio;
using Kickabout.Engine.Core;
using Kickabout.Engine.Rendering;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Game.Scripts.Gameplay;

/// <summary>
/// What a result feels like, beside the screens and the camera's framing. A goal: a moment of
/// slow motion, confetti shot up from behind the net, the crowd's cheer, and the camera's
/// view narrowing onto the goal. A loss: a short falling tune. Everything goes back to normal
/// when the session leaves the result (continue, retry, restart). It sits beside the session
/// controller and listens to it; times here are real seconds, not slowed ones.
/// </summary>
public sealed class ResultEffects : Behaviour
{
    public GameManager? session;

    /// <summary>The game camera, whose field of view narrows after a goal.</summary>
    public Camera? gameCamera;

    /// <summary>The template shot up at each back corner of the net; none when empty.</summary>
    public string confetti = "GoalConfetti";

    public AudioSource? cheer;
    public AudioSource? miss;

    /// <summary>Game time runs at this share of real time right after a goal.</summary>
    public float slowMotionScale = 0.3f;

    /// <summary>Real seconds of full slow motion, then of the way back to full speed.</summary>
    public float slowMotionHold = 0.7f;

    public float slowMotionRecover = 0.45f;

    /// <summary>The field of view after a goal, as a share of the authored one, and how long the narrowing takes.</summary>
    public float zoom = 0.92f;

    public float zoomTime = 0.6f;

    private Action<GameResult>? _onResult;
    private bool _celebrating;
    private float _elapsed;
    private float _baseFieldOfView;

    /// <summary>True from a goal until the session leaves the result.</summary>
    public bool IsCelebrating => _celebrating;

    protected override void OnFirstFrame()
    {
        session ??= GameManager.Instance;
        if (session is null) return;
        _onResult = OnResult;
        session.ResultReported += _onResult;
    }

    protected override void OnDestroyed()
    {
        if (session is not null && _onResult is not null) session.ResultReported -= _onResult;
        if (_celebrating) Restore();
    }

    private void OnResult(GameResult result)
    {
        if (result == GameResult.Fail)
        {
            miss?.Play();
            return;
        }
        cheer?.Play();
        if (gameCamera is not null && !_celebrating) _baseFieldOfView = gameCamera.FieldOfView;
        _celebrating = true;
        _elapsed = 0f;
        Runtime.Time.TimeScale = slowMotionScale;
        ThrowConfetti();
    }

    /// <summary>Confetti shoots up from the back corners of the goal's net (or from the goal without one).</summary>
    private void ThrowConfetti()
    {
        if (confetti.Length == 0 || !Runtime.Content.HasTemplate(confetti)) return;
        var net = Runtime.FindFirst<GoalNet>();
        if (net is not null)
        {
            var t = net.Transform;
            Throw(t.TransformPoint(new Vector3(-net.width / 2f, 0f, net.depth)), t.Parent);
            Throw(t.TransformPoint(new Vector3(net.width / 2f, 0f, net.depth)), t.Parent);
            return;
        }
        if (Runtime.FindFirst<Goal>() is { } goal) Throw(goal.Transform.Position, goal.Transform.Parent);
    }

    private void Throw(Vector3 at, Transform? parent)
    {
        var burst = Runtime.Instantiate(confetti, parent);
        burst.Transform.Position = at;
    }

    protected override void OnFrame()
    {
        if (!_celebrating) return;
        if (session is null || session.IsDestroyed || session.State != SessionState.Result)
        {
            Restore();
            return;
        }
        _elapsed += Runtime.Time.UnscaledDeltaTime;
        float back = Math.Clamp((_elapsed - slowMotionHold) / MathF.Max(slowMotionRecover, 0.01f), 0f, 1f);
        Runtime.Time.TimeScale = slowMotionScale + (1f - slowMotionScale) * back * back;
        if (gameCamera is not null)
        {
            float t = Math.Clamp(_elapsed / MathF.Max(zoomTime, 0.01f), 0f, 1f);
            float eased = 1f - (1f - t) * (1f - t);
            gameCamera.FieldOfView = _baseFieldOfView * (1f + (zoom - 1f) * eased);
        }
    }

    private void Restore()
    {
        _celebrating = false;
        Runtime.Time.TimeScale = 1f;
        if (gameCamera is not null && _baseFieldOfView > 0f) gameCamera.FieldOfView = _baseFieldOfView;
    }
}
