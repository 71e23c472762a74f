/*
 * Prints the way the player moves through one sub-level under a named bot, for a person to read in
 * the test output. The trial asks MakeBot for its bot and gets a Watch around the named one, which
 * notes the player's position at each Play call and hands the call on. After the run the noted
 * positions are printed.
 */
using System.Numerics;
using Kickabout.Desktop.Autoplay;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Game.Scripts.Gameplay;
using Xunit.Abstractions;

namespace Kickabout.Desktop.Tests;

public class ScratchPathTests(ITestOutputHelper output)
{
    private sealed class Watch(PlayerBot inner) : PlayerBot(1)
    {
        public readonly List<Vector3> Path = new();
        /// <summary>
        /// C# does not let a subclass call a protected method on another object typed as the base
        /// class, hence reflection; Invoke still runs the inner bot's own override.
        /// </summary>
        protected override void BeginAttempt(GameRuntime runtime) => typeof(PlayerBot).GetMethod("BeginAttempt", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(inner, [runtime]);
        protected override (Vector2 Position, bool Down) Play(GameRuntime runtime, Vector2 pointer, bool down)
        {
            Path.Add(runtime.FindFirst<Player>()!.Transform.Position);
            return ((Vector2, bool))typeof(PlayerBot).GetMethod("Play", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(inner, [runtime, pointer, down])!;
        }
    }

    [Theory]
    [InlineData("2.1", "flick-up", 1)]
    public void Path(string label, string bot, int seed)
    {
        var content = FolderContentSource.FindDefault();
        var pos = SubLevelTrial.FirstLoop(content).Find(p => p.Label == label);
        Watch? w = null;
        var o = SubLevelTrial.Run(content, pos, new TrialSettings { Seed = seed, MakeBot = s => w = new Watch(Bots.Create(bot, s)), MaxFrames = 60 * 30 });
        output.WriteLine($"scored {o.Scored} {string.Join(",", o.Misses)}");
        // Every third position is printed with its index: 0, 3, 6 and so on.
        for (int i = 0; i < w!.Path.Count; i += 3) output.WriteLine($"{i}: {w.Path[i].X:0.00} {w.Path[i].Y:0.00} {w.Path[i].Z:0.00}");
    }
}
