using System.Numerics;
using Kickabout.Game.Scripts.Gameplay;
using Kickabout.Game.Scripts.Gameplay.Npcs;
using Kickabout.Game.Scripts.Global;
using Kickabout.Game.Tests.Sdk;

namespace Kickabout.Game.Tests.Session;

/// <summary>
/// A sub-level plays the same whatever was played before it: the second sub-level of a run,
/// reached by scoring the first, against a fresh start at that sub-level, with the same input.
/// </summary>
[Collection(NativeSdkCollection.Name)]
public class SceneLoadTimingTests
{
    private const int RecordedFrames = 240;

    // Frames waited on the result screen shift where the fixed physics step stands in the frame
    // when the next sub-level loads; two different shifts cannot both match a fresh start by luck.
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void SecondSubLevel_StepsExactlyAsAFreshStartOfIt(int framesOnTheResultScreen)
    {
        List<Vector3> afterTheFirst;
        using (var game = new SessionHarness())
        {
            game.BootToMain();
            game.Play();
            HoldUpUntilResult(game);
            Assert.True(game.Shown("Session/Canvas/Result/Success"), "the first sub-level was not scored by holding the stick up");
            game.Host.Step(framesOnTheResultScreen);
            game.Tap("Session/Canvas/Result/Success/Continue");
            game.WaitForMain();
            Assert.Equal(1, game.Levels.SubLevel);
            afterTheFirst = PlayAndRecord(game);
        }

        List<Vector3> fresh;
        using (var game = new SessionHarness(prepareDataFolder: dir =>
                   File.WriteAllText(Path.Combine(dir, "prefs.json"), """{ "LM.Level": 0, "LM.SubLevel": 1, "LM.TotalSubLevel": 2 }""")))
        {
            game.BootToMain();
            fresh = PlayAndRecord(game);
        }

        Assert.Equal(fresh.Count, afterTheFirst.Count);
        for (int i = 0; i < fresh.Count; i++)
            Assert.True(fresh[i] == afterTheFirst[i], $"sample {i}: fresh {fresh[i]}, after the first sub-level {afterTheFirst[i]}");
    }

    /// <summary>Taps Play, holds the stick up and records the ball and every defender and keeper, frame by frame.</summary>
    private static List<Vector3> PlayAndRecord(SessionHarness game)
    {
        game.Play();
        var samples = new List<Vector3>();
        var defenders = new List<Defender>();
        var keepers = new List<GoalKeeper>();
        for (int frame = 0; frame < RecordedFrames && game.Session.State == SessionState.Playing; frame++)
        {
            HoldUp(game, frame);
            game.Host.Step();
            game.Runtime.MakeCurrent();
            if (game.Runtime.FindFirst<Player>() is { } ball) samples.Add(ball.Transform.Position);
            defenders.Clear();
            game.Runtime.FindAll(defenders);
            foreach (var d in defenders) samples.Add(d.Transform.Position);
            keepers.Clear();
            game.Runtime.FindAll(keepers);
            foreach (var k in keepers) samples.Add(k.Transform.Position);
        }
        game.Host.PointerUp(Vector2.Zero);
        game.Host.Step();
        return samples;
    }

    private static void HoldUpUntilResult(SessionHarness game)
    {
        for (int frame = 0; frame < 900 && game.Session.State == SessionState.Playing; frame++)
        {
            HoldUp(game, frame);
            game.Host.Step();
        }
        game.Host.PointerUp(Vector2.Zero);
        game.Host.Step();
    }

    /// <summary>A press at the lower middle of the screen, dragged 120 px up over six frames, then held.</summary>
    private static void HoldUp(SessionHarness game, int frame)
    {
        var screen = game.Runtime.Input.ScreenSize;
        var press = new Vector2(screen.X / 2, screen.Y * 0.25f);
        game.Host.PointerMove(press + new Vector2(0, 20f * Math.Min(frame, 6)));
    }
}
