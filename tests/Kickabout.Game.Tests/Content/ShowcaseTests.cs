using System.Numerics;
using Kickabout.Engine.Physics;
using Kickabout.Game.Scripts.Gameplay;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Game.Tests.Content;

/// <summary>Each world's showcase plays in real physics: a ball rolled into its goal scores, one rolled off the side is out.</summary>
public sealed class ShowcaseTests
{
    public static TheoryData<string, float, float, bool> Rolls => new()
    {
        // scene, start x, velocity x, scores
        { "World_Temple_Showcase", -2f, 0f, true },
        { "World_Tower_Showcase", -2f, 0f, true },
        { "World_Pyramid_Showcase", -2f, 0f, true },
        { "World_Temple_Showcase", 5f, 6f, false },
        { "World_Tower_Showcase", 5f, 6f, false },
        { "World_Pyramid_Showcase", 5f, 6f, false },
    };

    [Theory]
    [MemberData(nameof(Rolls))]
    public void BallRolledAtTheGoal_Scores_AndOffTheSide_IsOut(string scene, float x, float sideways, bool scores)
    {
        using var host = GameTestHost.Create();
        host.LoadScene(scene);
        host.Step(2);
        // The keeper would dive at the ball; this is about the pitch, not about beating him.
        host.Find("GoalKeeper")!.SetActive(false);
        var ball = host.Find("Ball")!;
        ball.Transform.Position = new Vector3(x, 0.35f, 24f);
        Ball.FreeRolling.Of(ball).Velocity = new Vector3(sideways, 0f, 9f);

        Assert.True(host.StepUntil(() => GameManager.Instance!.State == SessionState.Result, 240), $"no result; the ball is at {ball.Transform.Position}");
        Assert.Equal(scores, GameManager.Instance!.LastFailReason == FailReason.None);
        Assert.False(ball.GetComponent<Player>()!.Enabled);
        Assert.Equal(0, host.Runtime.Log.ErrorCount);
    }
}
