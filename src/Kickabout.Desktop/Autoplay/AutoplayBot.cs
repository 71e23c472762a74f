using System.Numerics;
using Kickabout.Engine;
using Kickabout.Engine.Physics;
using Kickabout.Engine.UI;
using Kickabout.Game;
using Kickabout.Game.Gameplay;
using Kickabout.Game.Gameplay.Npcs;

namespace Kickabout.Desktop.Autoplay;

/// <summary>
/// Plays the game through the same pointer a person uses: it taps Play, holds the joystick up to
/// dribble toward the goal's current target (marks first), steers around obstacles in the way,
/// flicks upward once the goal is in range, and taps Continue after a goal or Retry after a miss.
/// Before crossing a lane of cars it rests the finger (the ball holds still) until the car that
/// would meet the ball where its way crosses the lane has gone by.
/// Call <see cref="Decide"/> once before each frame and report the pointer it returns.
/// </summary>
public sealed class AutoplayBot
{
    /// <summary>Distance to the goal's aim point from which the bot shoots.</summary>
    public const float ShootRange = 12f;

    private const int TapHoldFrames = 3;
    private const int FlickFrames = 5;
    private const float FlickPixelsPerFrame = 45f;
    private const int SettleFrames = 20;

    // Traffic: how far ahead the bot looks for a lane, how fast it assumes the ball and a shot go
    // (on the slow side, so the gaps it takes are wide enough), and the room it keeps from a car's
    // side (half a car's width, the ball's radius and a margin).
    private const float TrafficLookAhead = 3.5f;
    private const float DribbleSpeed = 5.5f;
    private const float ShotSpeed = 12f;
    private const float TrafficClearance = 1.8f;

    private enum Phase { Idle, Tapping, Dribbling, Flicking, Waiting }

    private Phase _phase;
    private int _frames;
    private Vector2 _pointer;
    private bool _down;
    private Vector2 _anchor;
    private readonly List<Car> _cars = new();

    /// <summary>Taps made on buttons, for the run summary and tests.</summary>
    public int Taps { get; private set; }

    /// <summary>Kick flicks made.</summary>
    public int Flicks { get; private set; }

    /// <summary>Where the pointer is this frame (screen pixels, origin bottom-left) and whether it is pressed.</summary>
    public (Vector2 Position, bool Down) Decide(GameRuntime runtime)
    {
        runtime.MakeCurrent();
        var session = GameManager.Instance;
        if (session is null)
        {
            Release();
            return (_pointer, _down);
        }
        switch (session.State)
        {
            case SessionState.Main:
                Tap(runtime, "Session/Canvas/MainView/Play");
                break;
            case SessionState.Result:
                Tap(runtime, Shown(runtime, "Session/Canvas/Result/Success") ? "Session/Canvas/Result/Success/Continue" : "Session/Canvas/Result/Fail/Retry");
                break;
            case SessionState.Playing:
                Play(runtime, session);
                break;
            default:
                Release();
                break;
        }
        return (_pointer, _down);
    }

    private void Release()
    {
        _down = false;
        _phase = Phase.Idle;
        _frames = 0;
    }

    private void Tap(GameRuntime runtime, string path)
    {
        if (_phase != Phase.Tapping)
        {
            if (_down) { Release(); return; } // lift the finger for a frame first
            var target = runtime.FindByPath(path);
            if (target is null || !target.ActiveInHierarchy || !Centre(target, out var centre)) return;
            // Wait until nothing covers the button (the loading overlay fades out first).
            if (UiSystem.Of(runtime).HitTest(centre) is not { } hit || !hit.Transform.IsChildOf(target.Transform)) return;
            _pointer = centre;
            _down = true;
            _phase = Phase.Tapping;
            _frames = 0;
            Taps++;
            return;
        }
        _frames++;
        if (_frames == TapHoldFrames) _down = false;
        if (_frames >= TapHoldFrames + SettleFrames) _phase = Phase.Idle;
    }

    private void Play(GameRuntime runtime, GameManager session)
    {
        var ball = runtime.FindFirst<Player>();
        var joystick = session.Joystick;
        if (ball is null || ball.goal is null || joystick is null || !ball.Enabled)
        {
            Release();
            return;
        }
        var screen = runtime.Input.ScreenSize;
        float radius = MathF.Max(joystick.maxRadius, 40f);
        var target = ball.goal.currentGoal.Position;
        var position = ball.Transform.Position;
        var toTarget = new Vector3(target.X - position.X, 0, target.Z - position.Z);
        bool aimingAtGoal = ball.goal.markIdx >= ball.goal.marks.Length;

        switch (_phase)
        {
            case Phase.Idle:
            case Phase.Tapping:
                if (!ball.IsGrounded) { _down = false; return; }
                _anchor = new Vector2(screen.X / 2, screen.Y * 0.3f);
                _pointer = _anchor;
                _down = true;
                _phase = Phase.Dribbling;
                _frames = 0;
                return;

            case Phase.Dribbling:
                _frames++;
                if (toTarget.Length() > 0.5f && TrafficAhead(runtime, position, Vector3.Normalize(toTarget), TrafficLookAhead, DribbleSpeed))
                {
                    _pointer = _anchor; // the finger rests: the ball stands still until the gap comes
                    return;
                }
                float side = AvoidanceSide(runtime, ball, toTarget);
                _pointer = _anchor + new Vector2(side * radius * 0.9f, radius * (side == 0 ? 1f : 0.6f));
                if (aimingAtGoal && toTarget.Length() < ShootRange && ball.IsGrounded && _frames > 6 && side == 0
                    && !TrafficAhead(runtime, position, Vector3.Normalize(toTarget), toTarget.Length(), ShotSpeed))
                {
                    _phase = Phase.Flicking;
                    _frames = 0;
                }
                return;

            case Phase.Flicking:
                _frames++;
                _pointer += new Vector2(0, FlickPixelsPerFrame);
                if (_frames >= FlickFrames)
                {
                    _down = false;
                    _phase = Phase.Waiting;
                    _frames = 0;
                    Flicks++;
                }
                return;

            case Phase.Waiting:
                _frames++;
                // Press again once the shot has come to rest without a result.
                if (_frames > SettleFrames && ball.IsGrounded && ball.Velocity.Length() < 1.5f) _phase = Phase.Idle;
                return;
        }
    }

    /// <summary>-1 or 1 to steer around an obstacle in the ball's way, 0 when the way is clear.</summary>
    private static float AvoidanceSide(GameRuntime runtime, Player ball, Vector3 toTarget)
    {
        float distance = toTarget.Length();
        if (distance < 0.5f) return 0;
        var dir = toTarget / distance;
        int obstacles = runtime.Content.Layers.NameToLayer("Obstacles");
        if (obstacles < 0) return 0;
        var physics = PhysicsWorld.For(runtime);
        var origin = ball.Transform.Position;
        var right = new Vector3(dir.Z, 0, -dir.X);
        float look = MathF.Min(distance, 5f);
        foreach (float offset in Offsets)
        {
            if (!physics.RayCast(origin + right * offset, dir, out var hit, look, 1 << obstacles)) continue;
            // Moving cars are not gone round but waited for (TrafficAhead).
            if (hit.Collider.GetComponentInParent<Car>() is { speed: > 0f }) continue;
            // Go round on the side away from the obstacle's centre.
            var centre = hit.Collider.Transform.Position;
            float across = Vector3.Dot(centre - origin, right);
            return across > 0 ? -1f : 1f;
        }
        return 0;
    }

    private static readonly float[] Offsets = [0f, -0.4f, 0.4f];

    /// <summary>
    /// True when a car will be at the point where the ball's way (from <paramref name="origin"/>
    /// along <paramref name="dir"/>, within <paramref name="lookAhead"/>) crosses the car's lane
    /// while the ball goes through it. A lane the ball is already in does not count: it goes on.
    /// </summary>
    private bool TrafficAhead(GameRuntime runtime, Vector3 origin, Vector3 dir, float lookAhead, float ballSpeed)
    {
        _cars.Clear();
        runtime.FindAll(_cars);
        bool blocked = false;
        for (int i = 0; i < _cars.Count && !blocked; i++)
        {
            var car = _cars[i];
            if (!car.IsActiveAndEnabled || car.IsParked || car.speed <= 0f) continue; // standing cars are obstacles to steer round
            var t = car.Transform;
            var heading = new Vector2(t.Forward.X, t.Forward.Z);
            if (heading.LengthSquared() < 1e-4f) continue;
            heading = Vector2.Normalize(heading);
            var way = new Vector2(dir.X, dir.Z);
            float across = Cross(way, heading);
            if (MathF.Abs(across) < 0.2f) continue; // driving along the ball's way, not across it
            var offset = new Vector2(t.Position.X - origin.X, t.Position.Z - origin.Z);
            float ballAt = Cross(offset, heading) / across; // along the ball's way to the lane's centre line
            float carAt = Cross(offset, way) / across;      // how far the car still has to drive to the crossing
            float room = TrafficClearance / MathF.Abs(across);
            if (ballAt < room || ballAt - room > lookAhead) continue;
            float ballIn = (ballAt - room) / ballSpeed, ballOut = (ballAt + room) / ballSpeed;
            float reach = car.Size / 2 + room;
            float carIn = (carAt - reach) / car.speed, carOut = (carAt + reach) / car.speed;
            blocked = carOut > 0f && carIn < ballOut && carOut > ballIn;
        }
        _cars.Clear();
        return blocked;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool Shown(GameRuntime runtime, string path) => runtime.FindByPath(path) is { ActiveInHierarchy: true };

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
