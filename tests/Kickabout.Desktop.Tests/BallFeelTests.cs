using System.Numerics;
using Kickabout.Desktop.Autoplay;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Game.Scripts.Gameplay;

namespace Kickabout.Desktop.Tests;

/// <summary>
/// The authored ball as a player's finger meets it, on an open pitch of the game's content: a ball
/// let go at dribbling speed stops within a short way, and a flick still shoots it far, a fast one
/// lifting it off the turf.
/// </summary>
public class BallFeelTests
{
    private static readonly FolderContentSource Content = FolderContentSource.FindDefault();

    private const string OpenPitch = """
        {"objects": [
          {"name": "Root", "children": [
            {"template": "World_Temple"},
            {"name": "level", "children": [
              {"template": "Field", "overrides": [{"component": "PitchField", "fields": {"width": 14, "nearLine": -19}}]}
            ]}
          ]},
          {"template": "Ball", "position": [0, 0.35, -16]}
        ]}
        """;

    /// <summary>
    /// Presses, runs the ball up at full stick for 0.8 s, then either lifts the finger (a flick of 0)
    /// or presses again and flicks up at that many screen widths a second; then watches the ball.
    /// </summary>
    private sealed class Finger(int seed, float flick) : PlayerBot(seed)
    {
        private int _frame;

        public float FromZ { get; private set; } = float.NaN;
        public float Peak { get; private set; }
        public float RestZ { get; private set; } = float.NaN;
        private int _still;

        protected override void BeginAttempt(GameRuntime runtime) => _frame = 0;

        protected override (Vector2 Position, bool Down) Play(GameRuntime runtime, Vector2 pointer, bool down)
        {
            int f = _frame++;
            var press = new Vector2(runtime.Input.ScreenWidth / 2, runtime.Input.ScreenHeight * 0.3f);
            var full = press + new Vector2(0, PitchView.StickReach(runtime));
            var ball = runtime.FindFirst<Player>()!;
            if (!float.IsNaN(FromZ))
            {
                Peak = MathF.Max(Peak, ball.Transform.Position.Y - 0.3f);
                _still = ball.Velocity.Length() < 0.05f ? _still + 1 : 0;
                if (_still == 10) RestZ = ball.Transform.Position.Z;
            }
            if (f < 10) return (press, f > 0);
            if (f < 58) return (Vector2.Lerp(press, full, MathF.Min(1f, (f - 10) / 6f)), true);
            if (flick == 0f)
            {
                if (f == 58) FromZ = ball.Transform.Position.Z;
                return (full, false);
            }
            if (f == 58) return (full, false);
            const int strokeFrames = 7;
            var stroke = new Vector2(0, flick * runtime.Input.ScreenWidth / 60f);
            if (f <= 59 + strokeFrames) return (press + stroke * (f - 59), true);
            if (f == 60 + strokeFrames) FromZ = ball.Transform.Position.Z;
            return (press + stroke * (strokeFrames + 1), false);
        }
    }

    [Theory]
    [InlineData(0f, 0f, 3f, 0f, 0.05f)]     // let go at full speed: stops within 3 m
    [InlineData(1.4f, 6f, 14f, 0f, 0.1f)]   // a quick flick: a ground shot
    [InlineData(3.3f, 20f, 60f, 0.4f, 2f)]  // a fast one: lifted, and flying far
    public void TheBall_AsTheFingerLeavesIt(float flick, float minWay, float maxWay, float minLift, float maxLift)
    {
        Finger? finger = null;
        var settings = new TrialSettings { MakeBot = seed => finger = new Finger(seed, flick), MaxFrames = 60 * 12 };

        var outcome = SubLevelTrial.RunScene(Content, "Pitch_Feel", settings, OpenPitch);

        float way = (float.IsNaN(finger!.RestZ) ? 30f : finger.RestZ) - finger.FromZ; // into the goal is far enough
        Assert.True(way >= minWay && way <= maxWay, $"the ball went {way:0.00} m (from z {finger.FromZ:0.0}; {string.Join(", ", outcome.Misses)})");
        Assert.InRange(finger.Peak, minLift, maxLift);
    }
}
