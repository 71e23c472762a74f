/*
 * Runs the booted game through whole sessions and checks the visible screens, the level counters,
 * the defenders' wait list and the SDK event log. Each test owns a SessionHarness, whose data
 * folder and log start new, so no stored progress passes between tests. Rounds are ended by
 * calling GameFail or GameSuccess on the session, while the buttons are tapped through the UI.
 * After a tap on a result button, WaitForMain has to run before the next Play, because Play taps a
 * button on the main screen.
 */
using Kickabout.Game.Scripts.Gameplay.Npcs;
using Kickabout.Game.Scripts.Global;
using Kickabout.Game.Tests.Sdk;

namespace Kickabout.Game.Tests.Session;

[Collection(NativeSdkCollection.Name)]
public class SessionFlowTests
{
    private const string MainView = "Session/Canvas/MainView";
    private const string Gameplay = "Session/Canvas/Gameplay";
    private const string Result = "Session/Canvas/Result";

    [Fact]
    public void FreshBoot_LoadsTheFirstSubLevel_AndShowsTheMainScreenOneSixthSecondAfterTheLoad()
    {
        using var game = new SessionHarness();
        game.Host.LoadScene(GameSetup.BootScene);

        // The null-conditional read keeps the wait going while no controller exists; game.Session
        // would throw at that point.
        Assert.True(game.Host.StepUntil(() => GameManager.Instance?.State == SessionState.Settling, 300));
        // Taken before any further step, as the base for the ten-frame count below.
        int settledAt = game.Runtime.Time.FrameCount;
        Assert.False(game.Shown(MainView));
        Assert.True(game.Host.StepUntil(() => game.Session.State == SessionState.Main, 60));

        Assert.Equal(settledAt + 10, game.Runtime.Time.FrameCount); // shown in the tenth frame after the load
        Assert.True(game.Shown(MainView));
        Assert.False(game.Shown(Gameplay));
        Assert.False(game.Shown(Result));
        // Level and sub-level count from zero while the running total starts at one, so level 0 is
        // labelled "1" and the next one "2".
        Assert.Equal((0, 0, 1), (game.Levels.Level, game.Levels.SubLevel, game.Levels.TotalSubLevel));
        Assert.Equal("1", game.Object($"{Gameplay}/LevelInfo/Current/Label").GetComponent<Engine.UI.UiText>()!.Text);
        Assert.Equal("2", game.Object($"{Gameplay}/LevelInfo/Next/Label").GetComponent<Engine.UI.UiText>()!.Text);
        // The fallback "absent" would come back for a key that was never stored, so this also
        // proves that the key was written.
        Assert.Equal("", game.Runtime.Prefs.GetString(LevelManager.LevelSequenceKey, "absent"));
        Assert.Equal("", game.Runtime.Prefs.GetString(LevelManager.SubLevelSequenceKey, "absent"));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void RetryKeepsTheRunningNumber_ContinueAndSkipAddOne_AndEveryEventCarriesIt()
    {
        using var game = new SessionHarness();
        game.BootToMain();

        game.Play();
        game.Session.GameFail();
        Assert.True(game.Shown($"{Result}/Fail"));
        game.Tap($"{Result}/Fail/Retry");
        game.WaitForMain();
        Assert.Equal(1, game.Levels.TotalSubLevel);

        game.Play();
        game.Session.GameSuccess();
        Assert.True(game.Shown($"{Result}/Success"));
        game.Tap($"{Result}/Success/Continue");
        game.WaitForMain();
        Assert.Equal(2, game.Levels.TotalSubLevel);

        game.Play();
        game.Session.GameFail();
        game.Tap($"{Result}/Fail/Skip");
        game.WaitForMain();
        Assert.Equal(3, game.Levels.TotalSubLevel);

        // Round one starts at 1 and fails, Retry starts 1 again, Continue moves to 2, and Skip
        // moves to 3, which is never played and so has no start event.
        Assert.Equal(new[] { 1, 1, 2 }, game.SdkEvents("vmLevelStart").Select(e => e.Args[0].GetInt32()));
        Assert.Equal(new[] { 1, 2 }, game.SdkEvents("vmLevelFail").Select(e => e.Args[0].GetInt32()));
        Assert.Equal(new[] { 1 }, game.SdkEvents("vmLevelFinish").Select(e => e.Args[0].GetInt32()));
        // Three rounds ended, left by Retry, Continue and Skip in turn, which gives one ad for
        // each round.
        Assert.Equal(3, game.SdkEvents("vmAdShow").Count);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void KickCount_CountsOnlySinceTheLastPlay()
    {
        using var game = new SessionHarness();
        game.BootToMain();
        game.Play();
        game.Session.RecordKickBall();
        game.Session.RecordKickBall();
        game.Session.GameFail();
        game.Tap($"{Result}/Fail/Retry");
        game.WaitForMain();

        game.Play();
        game.Session.RecordKickBall();
        game.Session.GameSuccess();

        var finish = Assert.Single(game.SdkEvents("vmLevelFinish"));
        // The first round had two kicks and this one had one; a counter that was not reset on Play
        // would give 3 here.
        Assert.Equal(1, finish.Args[4].GetInt32()); // curLevelSkill
        Assert.Equal(2, Assert.Single(game.SdkEvents("vmLevelFail")).Args[1].GetInt32());
    }

    [Fact]
    public void DefendersRegisteredBeforePlay_AreWokenInOrder_AndLaterOnesAreNot()
    {
        using var game = new SessionHarness();
        game.BootToMain();
        // Copied to an array because Play empties these defenders out of the live list, and they
        // are checked again afterwards.
        var fromThePitch = game.Session.waitInitDefenders.ToArray(); // the pitch's own, the substitute behind the goal among them
        var first = game.Runtime.CreateObject("D1").AddComponent<Defender>();
        var second = game.Runtime.CreateObject("D2").AddComponent<Defender>();
        // One frame is enough for the new defenders to join the list, behind the pitch's own and
        // in order of creation.
        game.Host.Step(1);
        Assert.Equal([.. fromThePitch, first, second], game.Session.waitInitDefenders);

        game.Play();
        var late = game.Runtime.CreateObject("D3").AddComponent<Defender>();
        game.Host.Step(1);

        Assert.True(first.inited && second.inited && Array.TrueForAll(fromThePitch, d => d.inited));
        Assert.False(late.inited);
        // Play has taken the woken defenders off the list, so only the one created afterwards
        // still waits.
        Assert.Equal(new[] { late }, game.Session.waitInitDefenders);
    }

    [Fact]
    public void SecondSessionController_LeavesNoTrace()
    {
        using var game = new SessionHarness();
        game.BootToMain();
        var first = game.Session;
        // Kept to show later that the extra controller did not put its own callback in place of
        // this one.
        var callback = game.Levels.OnSceneLoaded;

        var extra = game.Runtime.CreateObject("Extra");
        // The object is off while the component is added, so it is switched on with the controller
        // already in place.
        extra.SetActive(false);
        extra.AddComponent<GameManager>();
        extra.SetActive(true);
        game.Host.Step(2);

        Assert.True(extra.IsDestroyed);
        Assert.Same(first, GameManager.Instance);
        Assert.Same(callback, game.Levels.OnSceneLoaded);
        Assert.Same(first, game.Object("Session/Canvas").GetComponent<Kickabout.Game.Scripts.UI.UIManager>()!.Deletage);
    }

    [Fact]
    public void TheBootCalls_ReachTheSdkInOrder()
    {
        using var game = new SessionHarness();
        game.BootToMain();

        // Only the first four entries are compared, so later SDK calls may follow freely, but
        // nothing may come before or between these.
        Assert.Equal(["vmInitWithUserGroup", "vmInitCallback", "vmSetOnResumePage", "vmSetLogMode"], game.SdkEvents().Take(4).Select(e => e.Fn));
        Assert.Equal(1, game.SdkEvents()[0].Args[0].GetInt32());
    }
}
