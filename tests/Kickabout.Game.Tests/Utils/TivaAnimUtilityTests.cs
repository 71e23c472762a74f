/*
 * Tests the TivaAnimUtility helpers on a ClipPlayer in a small scene whose clips have round
 * lengths, so that expected values can be worked out by hand. Scene builds the host, Player
 * fetches the component, and the tests then call a helper and read the states' speed, time and
 * playing flags, or the x of the bone, which equals the fraction of the clip played. A step is a
 * sixtieth of a second. The saved speeds sit in the static Status, keyed by a state's
 * IdentityHash, so the tests that pause also resume.
 */
using Kickabout.Engine.Animation;
using Kickabout.Engine.Hosting;
using Kickabout.Game.Scripts.Utils;

namespace Kickabout.Game.Tests.Utils;

public class TivaAnimUtilityTests
{
    // Clips "one" (1 s), "two" (2 s) and "idle" (0.5 s); Bone's x runs from 0 to 1 over each clip.
    private static HeadlessHost Scene(string playerFields)
    {
        var content = StickFigure.OverRepositoryContent();
        foreach (var (name, length) in new[] { ("one", 1f), ("two", 2f), ("idle", 0.5f) })
            content.Add($"animation/clips/{name}.json", $$"""{ "length": {{length}}, "curves": [ { "path": "Bone", "property": "position", "keys": [[0, [0, 0, 0]], [{{length}}, [1, 0, 0]]] } ] }""");
        // The argument goes in as a raw JSON object, so each test picks the default clip, the clip
        // list and whether play starts by itself. Bone is a child of the player's object because
        // the clips address it by that path.
        content.AddScene("Clips", $$"""
            { "objects": [ { "name": "Thing", "components": [ { "type": "ClipPlayer", "fields": {{playerFields}} } ], "children": [ { "name": "Bone" } ] } ] }
            """);
        var host = StickFigure.Host(content);
        host.LoadScene("Clips");
        return host;
    }

    private static ClipPlayer Player(HeadlessHost host) => host.Find("Thing")!.GetComponent<ClipPlayer>()!;

    /// <summary>
    /// Names no default clip and does not start by itself, so nothing plays until a test asks for
    /// it.
    /// </summary>
    private const string TwoClips = """{ "clips": ["one", "two"], "playAutomatically": false }""";

    [Fact]
    public void PauseThenResume_RestoresEverySpeed_EvenAfterASecondPause()
    {
        using var host = Scene(TwoClips);
        var anim = Player(host);
        anim["one"]!.Speed = 1.5f;
        // The two speeds differ in size and sign, so a resume that set a common value or lost the
        // sign would fail.
        anim["two"]!.Speed = -0.5f;

        TivaAnimUtility.SafePause(anim);
        // By now the speeds are 0. Were the second pause to save them, the resume would bring back
        // 0 in place of 1.5 and -0.5.
        TivaAnimUtility.SafePause(anim);
        Assert.Equal(0f, anim["one"]!.Speed);
        Assert.Equal(0f, anim["two"]!.Speed);
        Assert.Equal(1.5f, TivaAnimUtility.Status[anim["one"]!.IdentityHash]);

        TivaAnimUtility.SafeResume(anim);
        Assert.Equal(1.5f, anim["one"]!.Speed);
        Assert.Equal(-0.5f, anim["two"]!.Speed);
        // Resuming must also drop the saved speeds; since a second pause keeps what is already
        // saved, a leftover entry could bring back an old speed later.
        Assert.False(TivaAnimUtility.Status.ContainsKey(anim["one"]!.IdentityHash));
        Assert.False(TivaAnimUtility.Status.ContainsKey(anim["two"]!.IdentityHash));
    }

    [Fact]
    public void Resume_OfAnAnimationNeverPaused_ChangesNothing()
    {
        using var host = Scene(TwoClips);
        var anim = Player(host);
        anim["one"]!.Speed = 2f;
        TivaAnimUtility.SafeResume(anim);
        // With nothing paused there is no remaining time to report, so the result is 0 and the
        // speeds stay at 2 and the initial 1.
        Assert.Equal(0f, TivaAnimUtility.SafeResumeWithRemain(anim));
        Assert.Equal(2f, anim["one"]!.Speed);
        Assert.Equal(1f, anim["two"]!.Speed);
    }

    [Fact]
    public void ResumeWithRemain_OfATwoSecondStatePausedAtHalfASecond_IsOneAndAHalf()
    {
        using var host = Scene(TwoClips);
        var anim = Player(host);
        anim.Play("two");
        // Thirty frames take the state to 0.5 s of its 2 s, which leaves 1.5 s. Had the paused
        // frames below counted, only 1 s would remain.
        host.Step(30);
        TivaAnimUtility.SafePause(anim);
        host.Step(30); // paused: the time stays
        Assert.Equal(1.5f, TivaAnimUtility.SafeResumeWithRemain(anim), 4);
        Assert.Equal(1f, anim["two"]!.Speed);
    }

    /// <summary>
    /// The returned number is the length of the clip that starts: 0.5 s for "idle", or 0 where the
    /// player has no default and nothing starts. The listed clip "one" must not step in for the
    /// missing name.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, 0f)]
    public void SafePlay_WithANameOfNoState_FallsBackToTheDefaultClip(bool hasDefault, float expected)
    {
        using var host = Scene(hasDefault ? """{ "clip": "idle", "clips": ["one"], "playAutomatically": false }""" : TwoClips);
        var anim = Player(host);
        Assert.Equal(expected, TivaAnimUtility.SafePlay(anim, "missing"));
        Assert.Equal(hasDefault, anim.IsStatePlaying("idle"));
        Assert.False(anim.IsStatePlaying("one"));
        Assert.Equal(hasDefault, anim.IsPlaying);
    }

    [Fact]
    public void SafePlay_WithSpeedAndTime_SetsThemOnTheNamedState_AndLeavesTheDefaultsFallbackAlone()
    {
        using var host = Scene("""{ "clip": "idle", "clips": ["one", "two"], "playAutomatically": false }""");
        var anim = Player(host);
        // The result is the clip's full length, not changed by the speed of 0.5 or by the late
        // start.
        Assert.Equal(2f, TivaAnimUtility.SafePlay(anim, "two", 0.5f, 0.25f, false));
        Assert.True(anim.IsStatePlaying("two"));
        Assert.Equal(0.5f, anim["two"]!.Speed);
        // The start is given as a fraction of the clip: 0.25 of 2 s is 0.5 s.
        Assert.Equal(0.5f, anim["two"]!.Time, 4);

        // Stops "two" first, so that the fallback is tried on a player at rest.
        TivaAnimUtility.SafeStop(anim);
        anim["idle"]!.Speed = 1.25f;
        // Speed 3 and start 0.9 were meant for the missing state, so "idle" keeps its own 1.25 and
        // begins at 0. The result is still its length, 0.5 s.
        Assert.Equal(0.5f, TivaAnimUtility.SafePlay(anim, "missing", 3f, 0.9f, false));
        Assert.True(anim.IsStatePlaying("idle"));
        Assert.Equal(1.25f, anim["idle"]!.Speed);
        Assert.Equal(0f, anim["idle"]!.Time);
    }

    [Fact]
    public void SafePlay_Queued_StartsAfterTheStatesNowPlaying()
    {
        using var host = Scene(TwoClips);
        var anim = Player(host);
        anim.Play("one");
        // A queued clip reports its length at once, although it has not started yet.
        Assert.Equal(2f, TivaAnimUtility.SafePlay(anim, "two", 1f, 0f, true));
        Assert.False(anim.IsStatePlaying("two"));
        // Two frames more than the one second that "one" lasts, to let the queue move on.
        host.Step(62);
        Assert.False(anim.IsStatePlaying("one"));
        Assert.True(anim.IsStatePlaying("two"));
    }

    [Fact]
    public void FirstStateHelpers_PlayNameAndStopTheFirstState()
    {
        using var host = Scene(TwoClips);
        var anim = Player(host);
        Assert.Equal("one", TivaAnimUtility.SafeFirstAc(anim));
        Assert.Equal(1f, TivaAnimUtility.SafePlayFirst(anim, 2f, 0.5f));
        Assert.True(anim.IsStatePlaying("one"));
        Assert.Equal(2f, anim["one"]!.Speed);
        host.Step(6); // 0.5 + 2 x 0.1
        // Clip "one" lasts 1 s and moves the bone by 1, so x equals the state's time.
        Assert.Equal(0.7f, host.Find("Thing/Bone")!.Transform.LocalPosition.X, 3);

        TivaAnimUtility.SetSpeed(anim, "two", 3f);
        TivaAnimUtility.SetWrapMode(anim, "two", ClipWrapMode.PingPong);
        Assert.Equal(3f, anim["two"]!.Speed);
        Assert.Equal(ClipWrapMode.PingPong, anim["two"]!.WrapMode);
        TivaAnimUtility.SetSpeed(anim, "missing", 3f); // no such state: nothing

        TivaAnimUtility.SafeStop(anim);
        Assert.False(anim.IsPlaying);
    }

    [Fact]
    public void Reset_ShowsTheFirstPose_AndStandsStill_WhileResetPlayGoesOnFromTheStart()
    {
        using var host = Scene("""{ "clip": "idle", "clips": ["one"], "playAutomatically": true }""");
        var anim = Player(host);
        var bone = host.Find("Thing/Bone")!.Transform;
        host.Step(15);
        // Fifteen frames are half of the 0.5 s clip, so x is near 0.5; the bone must have moved
        // for the reset to prove anything.
        Assert.True(bone.LocalPosition.X > 0.4f);

        TivaAnimUtility.Reset(anim);
        // Read without a step in between: the reset itself must put the bone into the first pose.
        Assert.Equal(0f, bone.LocalPosition.X);
        Assert.False(anim.IsPlaying);
        // A player that had only been rewound would have moved the bone to about 0.33 by now.
        host.Step(10);
        Assert.Equal(0f, bone.LocalPosition.X);

        anim.Play("one");
        host.Step(30);
        TivaAnimUtility.Reset(anim, "one");
        Assert.Equal(0f, bone.LocalPosition.X);
        Assert.False(anim.IsPlaying);

        TivaAnimUtility.ResetPlay(anim, "one");
        Assert.True(anim.IsStatePlaying("one"));
        Assert.Equal(0f, anim["one"]!.Time);
        host.Step(6);
        // Six frames are 0.1 s of a 1 s clip that started again from 0.
        Assert.Equal(0.1f, bone.LocalPosition.X, 3);
    }

    /// <summary>
    /// Callers may pass a null player without checking. For the helpers that return nothing, the
    /// test is simply that no exception is thrown.
    /// </summary>
    [Fact]
    public void EveryFunction_WithoutAPlayer_DoesNothingAndReturnsZeroOrNone()
    {
        ClipPlayer? none = null;
        TivaAnimUtility.SetWrapMode(none, "a", ClipWrapMode.Loop);
        TivaAnimUtility.SetSpeed(none, "a", 2f);
        TivaAnimUtility.SafePause(none);
        TivaAnimUtility.SafeResume(none);
        Assert.Equal(0f, TivaAnimUtility.SafeResumeWithRemain(none));
        Assert.Equal(0f, TivaAnimUtility.SafePlay(none, "a"));
        Assert.Equal(0f, TivaAnimUtility.SafePlay(none, "a", 1f, 0f, true));
        Assert.Equal(0f, TivaAnimUtility.SafePlayFirst(none, 1f, 0f));
        Assert.Null(TivaAnimUtility.SafeFirstAc(none));
        TivaAnimUtility.SafeStop(none);
        TivaAnimUtility.ResetPlay(none, "a");
        TivaAnimUtility.Reset(none);
        TivaAnimUtility.Reset(none, "a");
    }

    [Fact]
    public void PlayerWithoutStates_GivesZeroAndNone()
    {
        // Neither a default clip nor a list is given, so the player exists but holds no state to
        // play or name.
        using var host = Scene("""{ "playAutomatically": false }""");
        var anim = Player(host);
        Assert.Equal(0f, TivaAnimUtility.SafePlayFirst(anim, 1f, 0f));
        Assert.Null(TivaAnimUtility.SafeFirstAc(anim));
        Assert.Equal(0f, TivaAnimUtility.SafePlay(anim, "a"));
    }
}
