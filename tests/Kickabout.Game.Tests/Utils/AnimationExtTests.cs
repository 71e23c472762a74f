/*
 * Checks how AnimationExt starts the clips of the ClipPlayer on its object: speed, start position,
 * delay, pause, and the case where no player was authored. Scene loads one object with two looping
 * clips of two seconds and returns before any frame has run, so a test can look at the state ahead
 * of the first step. The expected times count a frame as 1/60 second.
 */
using Kickabout.Engine.Animation;
using Kickabout.Engine.Hosting;
using Kickabout.Game.Scripts.Utils;

namespace Kickabout.Game.Tests.Utils;

public class AnimationExtTests
{
    /// <summary>
    /// The player text ends in a comma because it is pasted in front of the AnimationExt component;
    /// an empty text leaves that component alone on the object.
    /// </summary>
    private static HeadlessHost Scene(string extFields, string player = """{ "type": "ClipPlayer", "fields": { "clip": "spin", "clips": ["spin", "other"] } },""")
    {
        var content = StickFigure.OverRepositoryContent();
        foreach (var name in new[] { "spin", "other" })
            content.Add($"animation/clips/{name}.json", """{ "length": 2, "loop": true, "curves": [ { "path": "", "property": "rotation", "keys": [[0, [0, 0, 0]], [2, [0, 180, 0]]] } ] }""");
        content.AddScene("Ext", $$"""
            { "objects": [ { "name": "Sign", "components": [ {{player}} { "type": "AnimationExt", "fields": {{extFields}} } ] } ] }
            """);
        var host = StickFigure.Host(content);
        host.LoadScene("Ext");
        return host;
    }

    [Fact]
    public void WithoutDelay_TheFirstClipStartsInTheFirstFrame_AtItsSpeedAndPosition()
    {
        using var host = Scene("""{ "speed": 2, "normalizedTime": 0.25 }""");
        var anim = host.Find("Sign")!.GetComponent<ClipPlayer>()!;
        host.Step();
        var spin = anim["spin"]!;
        Assert.True(spin.IsPlaying);
        Assert.False(anim["other"]!.IsPlaying);
        Assert.Equal(2f, spin.Speed);
        // A quarter of the 2-second clip is 0.5, and one frame at double speed adds 0.0333, so
        // about 0.5333 is expected.
        Assert.Equal(0.5f + 2f / 60f, spin.Time, 4); // started at a quarter, then one frame at double speed
    }

    [Fact]
    public void WithDelay_TheClipIsStoppedAtFirst_AndStartsAfterTheDelayOfUnpausedFrameTime()
    {
        using var host = Scene("""{ "delay": 1.0 }""");
        var sign = host.Find("Sign")!;
        var anim = sign.GetComponent<ClipPlayer>()!;
        var ext = sign.GetComponent<AnimationExt>()!;
        Assert.True(anim.IsPlaying); // the player starts its default clip when enabled

        host.Step(); // first frame: stopped, the wait begins
        Assert.False(anim.IsPlaying);
        host.Step(20);
        ext.IsPause = true;
        // Ninety frames are 1.5 seconds, longer than the whole delay, so counting them would start
        // the clip here.
        host.Step(90); // paused frames do not count
        Assert.False(anim.IsPlaying);
        ext.IsPause = false;
        // 20 + 39 = 59 frames are about 0.98 seconds, just short of the delay; two more make 61,
        // about 1.02 seconds.
        host.Step(39); // 59 frames of unpaused time
        Assert.False(anim.IsPlaying);
        host.Step(2);
        Assert.True(anim["spin"]!.IsPlaying);
        Assert.Equal(1f, anim["spin"]!.Speed);
    }

    [Fact]
    public void AddedWithoutAPlayer_BringsOne_AndStartsNothing()
    {
        using var host = Scene("""{ "delay": 0 }""", player: "");
        // Looked up before any step, so the player must already be there once the scene has
        // loaded.
        var anim = host.Find("Sign")!.GetComponent<ClipPlayer>();
        Assert.NotNull(anim);
        host.Step(3);
        Assert.False(anim.IsPlaying);
        // Having no clip to start must pass quietly, without an error in the log.
        Assert.Equal(0, host.Runtime.Log.ErrorCount);
    }
}
