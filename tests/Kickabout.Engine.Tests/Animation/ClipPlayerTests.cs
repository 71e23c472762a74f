/*
 * Tests the ClipPlayer, which plays clips by name without a graph: wrap modes, layers, queueing,
 * sampling, and the states it keeps for its clips. Ramps gives each test clips whose Bone x equals
 * the clip time, so the pose shows where playback stands. The players are mostly created with
 * automatic play off, so that a test can set up states before it calls Play and then steps the
 * runtime.
 */
using Kickabout.Engine.Animation;

namespace Kickabout.Engine.Tests.Animation;

public class ClipPlayerTests
{
    /// <summary>
    /// The clips differ only in name, so a test about which state plays checks the states and not
    /// the pose.
    /// </summary>
    private static AnimationFixture Ramps(params string[] names)
    {
        var f = new AnimationFixture();
        foreach (var n in names) f.Clip(n, AnimationFixture.RampClip);
        return f;
    }

    // A one-second clip whose pose reads as its clip time, played for a while in each wrap mode.
    [Theory]
    [InlineData(ClipWrapMode.Once, 0.5f, 0.5f, true, 0.5f)]
    [InlineData(ClipWrapMode.Once, 1.5f, 1f, false, 0f)] // the last pose shows, then it stops and rewinds
    [InlineData(ClipWrapMode.Default, 1.5f, 1f, false, 0f)] // a clip without its loop flag plays once
    [InlineData(ClipWrapMode.Loop, 1.25f, 0.25f, true, 1.25f)]
    [InlineData(ClipWrapMode.Loop, 2.5f, 0.5f, true, 2.5f)]
    [InlineData(ClipWrapMode.PingPong, 1.25f, 0.75f, true, 1.25f)]
    [InlineData(ClipWrapMode.PingPong, 2.25f, 0.25f, true, 2.25f)]
    [InlineData(ClipWrapMode.ClampForever, 1.5f, 1f, true, 1.5f)]
    public void WrapModes_MapPlayTimeOntoTheClip(ClipWrapMode mode, float seconds, float expectedX, bool stillPlaying, float expectedTime)
    {
        using var f = Ramps("ramp");
        var player = f.AddPlayer(playAutomatically: false, "ramp");
        var state = player["ramp"]!;
        state.WrapMode = mode;
        player.Play("ramp");
        // The times are whole numbers of 1/20 s frames, such as 25 for 1.25 s. Rounding keeps the
        // cast from dropping a frame if the product falls just short.
        f.Step((int)MathF.Round(seconds * 20f), 1f / 20f);
        Assert.Equal(expectedX, f.Bone.LocalPosition.X, 3);
        Assert.Equal(stillPlaying, state.IsPlaying);
        // Time is the play time and is not wrapped: after 2.5 s of looping it reads 2.5 while the
        // pose is at 0.5. Only a state that has finished goes back to 0.
        Assert.Equal(expectedTime, state.Time, 3);
    }

    [Fact]
    public void PlayerWrapMode_AppliesToStatesWithoutTheirOwn()
    {
        using var f = Ramps("ramp");
        var player = f.AddPlayer(playAutomatically: false, "ramp");
        player.wrapMode = ClipWrapMode.Loop;
        // The state has no mode of its own yet, so it takes the player's; once it is given one,
        // its own wins.
        Assert.Equal(ClipWrapMode.Loop, player["ramp"]!.EffectiveWrapMode);
        player["ramp"]!.WrapMode = ClipWrapMode.PingPong;
        Assert.Equal(ClipWrapMode.PingPong, player["ramp"]!.EffectiveWrapMode);
    }

    [Fact]
    public void Play_StopsAndRewindsTheOthersOnItsLayer_Only()
    {
        using var f = Ramps("a", "b", "c");
        var player = f.AddPlayer(playAutomatically: false, "a", "b", "c");
        // Moves "c" to another layer, so that Play("b") stops "a" but leaves "c" running.
        player["c"]!.Layer = 1;
        player.Play("a");
        player.Play("c");
        f.Step(10);
        player.Play("b");
        Assert.False(player["a"]!.IsPlaying);
        Assert.Equal(0f, player["a"]!.Time);
        Assert.True(player["b"]!.IsPlaying);
        Assert.True(player["c"]!.IsPlaying);
        // "c" has kept the time of its ten frames, neither stopped nor rewound.
        Assert.Equal(10f / 60f, player["c"]!.Time, 4);
    }

    [Fact]
    public void Play_OfAPlayingState_GoesOnFromWhereItIs()
    {
        using var f = Ramps("a");
        var player = f.AddPlayer(playAutomatically: true, "a");
        f.Step(12);
        player.Play("a");
        f.Step();
        // A restart would read 1/60 here instead of 13/60.
        Assert.Equal(13f / 60f, player["a"]!.Time, 4);
    }

    [Fact]
    public void PlayQueued_StartsWhenThePlayingStateEnds_OrAtOnceWhenNothingPlays()
    {
        using var f = Ramps("a", "b");
        var player = f.AddPlayer(playAutomatically: false, "a", "b");
        player.PlayQueued("a");
        Assert.True(player["a"]!.IsPlaying);

        player.PlayQueued("b");
        // Halfway through "a", the queued state must still be waiting. The next 31 frames make 61,
        // one past the end of the one-second clip.
        f.Step(30);
        Assert.False(player["b"]!.IsPlaying);
        f.Step(31); // "a" ends after one second
        Assert.False(player["a"]!.IsPlaying);
        Assert.True(player["b"]!.IsPlaying);
    }

    [Fact]
    public void SampleStopAndRewind_PoseWithoutAdvancing()
    {
        using var f = Ramps("ramp");
        var player = f.AddPlayer(playAutomatically: false, "ramp");
        var state = player["ramp"]!;
        // Play keeps a time set beforehand, and on a one-second clip the normalized time equals
        // the time in seconds.
        state.NormalizedTime = 0.25f;
        player.Play("ramp");
        // Writes the pose at once, without a step, and leaves the time where it was.
        player.Sample();
        Assert.Equal(0.25f, f.Bone.LocalPosition.X, 4);
        Assert.Equal(0.25f, state.Time, 4);

        // Stopping rewinds the state but leaves the last pose on the rig, as the steps below
        // confirm.
        player.Stop();
        Assert.False(player.IsPlaying);
        Assert.Equal(0f, state.Time);
        f.Step(5);
        Assert.Equal(0.25f, f.Bone.LocalPosition.X, 4); // a stopped player writes nothing

        // The time of a stopped state can be set, and Rewind clears it without playing.
        state.Time = 0.8f;
        player.Rewind("ramp");
        Assert.Equal(0f, state.Time);
    }

    [Fact]
    public void States_KeepTheirOrderAndIdentity_AndTheDefaultClipComesFirst()
    {
        using var f = Ramps("a", "b", "idle");
        var player = f.AddPlayer(playAutomatically: false, "a", "b");
        Assert.Equal(new[] { "a", "b" }, Enumerable.Range(0, player.StateCount).Select(i => player.GetState(i).Name));

        // Built by hand because AddPlayer takes the default clip from the list, while here "idle"
        // is only the default and not listed. The object stays inactive until the fields are set,
        // since states and automatic play depend on them.
        var other = f.Runtime.CreateObject("Other");
        other.SetActive(false);
        var second = other.AddComponent<ClipPlayer>();
        second.clip = AnimationContent.GetClip(f.Runtime.Content, "idle");
        second.clips = [AnimationContent.GetClip(f.Runtime.Content, "a")];
        other.SetActive(true);
        Assert.Equal(new[] { "idle", "a" }, Enumerable.Range(0, second.StateCount).Select(i => second.GetState(i).Name));
        Assert.True(second.IsStatePlaying("idle")); // played automatically

        // Both players have a state for clip "a", and even these two must have different
        // identities.
        var hashes = new[] { player.GetState(0), player.GetState(1), second.GetState(0), second.GetState(1) }.Select(s => s.IdentityHash).ToList();
        Assert.Equal(4, hashes.Distinct().Count());
        player.GetState(0).Speed = 0f;
        player.GetState(0).Time = 0.5f;
        // Changing speed or time must not alter the identity.
        Assert.Equal(hashes[0], player.GetState(0).IdentityHash);
        // An unknown name gives null or false and does not throw.
        Assert.Null(player["missing"]);
        Assert.False(player.Play("missing"));
    }
}
