/*
 * Exercises AdPagesMgr, the game's layer over VellmarSdk, by reading which native calls reach the
 * library's event log. Each test opens its own SdkSession, and most call InitWithUserGroup first
 * because showing an ad needs the bridge component that it creates. Clearing the log after that
 * start leaves only the calls under test. Ads are closed by stepping the host, since the library
 * answers from its main loop.
 */
using Kickabout.Game.Plugins.VellmarSdkPlugins.Scripts;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Game.Tests.Sdk;

[Collection(NativeSdkCollection.Name)]
public class AdPagesMgrTests
{
    [Fact]
    public void InitWithUserGroup_StartsTheLibrary_ThenSetsResumePageAndLogMode_AndNothingElse()
    {
        using var session = new SdkSession();

        AdPagesMgr.InitWithUserGroup(1);
        // The 120 extra frames show that no further library call follows later; the log must still
        // hold just the four calls.
        session.Host.Step(120);

        Assert.Equal(
            [("vmInitWithUserGroup", "[1]"), ("vmInitCallback", "[1]"), ("vmSetOnResumePage", """["OnResume"]"""), ("vmSetLogMode", "[0]")],
            session.Events());
        Assert.NotNull(VellmarSdk.Instance);
        Assert.Equal(1, AdPagesMgr.Group);
    }

    [Fact]
    public void SecondInitWithUserGroup_RepeatsTheCalls_WithTheNewGroup_AndOneBridge()
    {
        using var session = new SdkSession();
        AdPagesMgr.InitWithUserGroup(1);
        var bridge = VellmarSdk.Instance;
        session.ClearLog();

        AdPagesMgr.InitWithUserGroup(2);

        // A second init talks to the library again in full, although the bridge object is reused.
        Assert.Equal(["vmInitWithUserGroup", "vmInitCallback", "vmSetOnResumePage", "vmSetLogMode"], session.EventNames());
        Assert.Equal("[2]", session.Events()[0].Args);
        Assert.Equal(2, AdPagesMgr.Group);
        Assert.Same(bridge, VellmarSdk.Instance);
    }

    [Fact]
    public void ShowLevelFinish_Twice_RequestsTheAdTwice_AndItsCloseChangesNothing()
    {
        using var session = new SdkSession();
        AdPagesMgr.InitWithUserGroup(1);
        session.ClearLog();
        var bridge = VellmarSdk.Instance!;

        AdPagesMgr.ShowLevelFinish();
        AdPagesMgr.ShowLevelFinish();
        // Both requests are pending together, each with its own registered close action, until the
        // next frame.
        Assert.Equal(2, bridge.CallbackCount);
        session.Host.Step(); // both pages close

        var requests = session.Events();
        Assert.Equal(2, requests.Count);
        Assert.All(requests, r => Assert.Equal("vmAdShow", r.Fn));
        Assert.All(requests, r => Assert.StartsWith("""["LevelFinish",""", r.Args));
        Assert.NotEqual(requests[0].Args, requests[1].Args); // each request has its own close key
        Assert.Equal(0, bridge.CallbackCount);
        Assert.Empty(session.Errors);
        Assert.Equal(2, session.Events().Count);
    }

    [Fact]
    public void ShowLevelFinish_BeforeInit_FailsToTheCaller()
    {
        using var session = new SdkSession();

        // The failure comes while registering the close action, before vmAdShow is called, so the
        // log stays empty.
        Assert.Throws<InvalidOperationException>(AdPagesMgr.ShowLevelFinish);
        Assert.Empty(session.Events());
    }

    [Fact]
    public void LevelRelife_IsNeverReady_AndRunsNeitherAction()
    {
        using var session = new SdkSession();
        AdPagesMgr.InitWithUserGroup(1);
        session.ClearLog();
        bool ran = false;

        // Both actions set the same flag, so running either one would fail the test.
        AdPagesMgr.ShowLevelRelife(() => ran = true, () => ran = true);
        session.Host.Step(3);

        Assert.False(AdPagesMgr.IsLevelRelifeReady());
        Assert.False(ran);
        Assert.Empty(session.Events());
        Assert.Equal("LevelFinish", AdPagesMgr.RealLevelFinishPlacement);
        Assert.True(AdPagesMgr.IsAdEnabled);
    }
}
