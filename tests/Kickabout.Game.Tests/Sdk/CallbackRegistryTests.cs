/*
 * Tests how VellmarSdk keeps C# actions under integer keys and runs them when a key comes back. A
 * key returns in two ways: the library calls VellmarSdkCallback, or code passes it to
 * QueueOnMainThread and the next frame runs it. Each frame works through the queue and then runs
 * the library's main loop, which answers open ad requests. Start must come before an action is
 * registered, as the registry lives on the bridge component. CallbackCount shows which actions are
 * still held.
 */
using Kickabout.Game.Plugins.VellmarSdkPlugins.Scripts;

namespace Kickabout.Game.Tests.Sdk;

[Collection(NativeSdkCollection.Name)]
public class CallbackRegistryTests
{
    [Fact]
    public void AdShowCloseAction_RunsOnce_WhenItsKeyComesBackTwice()
    {
        using var session = new SdkSession();
        var bridge = session.Start();
        int runs = 0;

        VellmarSdk.AdShow("LevelFinish", () => runs++);
        // The logged arguments look like ["LevelFinish",5]. Splitting at the comma leaves "5]",
        // and trimming the bracket leaves the key 5. This works because the page name contains no
        // comma.
        int key = int.Parse(session.ArgsOf("vmAdShow").Split(',')[1].TrimEnd(']'), System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(1, bridge.CallbackCount);

        session.Host.Step(); // the stand-in answers from its main loop
        Assert.Equal(1, runs);
        // The key was dropped when the action ran, so its second return finds nothing to run.
        VellmarSdk.VellmarSdkCallback(key);

        Assert.Equal(1, runs);
        Assert.Equal(0, bridge.CallbackCount);
    }

    [Fact]
    public void VideoShow_RunsTheCancelAction_WhenTheVideoIsCancelled()
    {
        using var session = new SdkSession();
        var bridge = session.Start();
        var ran = new List<string>();

        VellmarSdk.VideoShow("Relife", () => ran.Add("reward"), () => ran.Add("cancel"));
        session.Host.Step(2);

        Assert.Equal(["cancel"], ran);
        Assert.Equal(1, bridge.CallbackCount); // the reward action stays registered: the library never sent its key
    }

    [Fact]
    public void CustomOnResumeAction_RunsEveryTimeTheLibraryReportsAResume()
    {
        using var session = new SdkSession();
        var bridge = session.Start();
        int runs = 0;

        VellmarSdk.SetCustomOnResume(() => runs++);
        // The library reports the resume from inside this call, so the action runs at once and no
        // frame is needed.
        VellmarSdkNative.vmApplicationWillEnterForeground();
        VellmarSdkNative.vmApplicationWillEnterForeground();

        Assert.Equal(2, runs);
        // Unlike an ad's close action, this one stays registered after it runs, ready for the next
        // resume.
        Assert.Equal(1, bridge.CallbackCount);
    }

    [Fact]
    public void EmptyAction_GetsAKey_AndIsRemovedWhenTheKeyComesBack()
    {
        using var session = new SdkSession();
        var bridge = session.Start();

        // A null action still gets a real key, and its first return removes the entry even though
        // isCallOnce is false.
        int key = VellmarSdk.AddCallback(null, isCallOnce: false);
        Assert.NotEqual(VellmarSdk.NoCallback, key);
        VellmarSdk.VellmarSdkCallback(key);

        Assert.Equal(0, bridge.CallbackCount);
        // The instance method differs from the static AddCallback: given null, it registers
        // nothing and returns NoCallback.
        Assert.Equal(VellmarSdk.NoCallback, bridge.AddCallbackAction(null));
    }

    [Fact]
    public void UnknownKeys_AreIgnored_FromTheLibraryAndFromTheQueue()
    {
        using var session = new SdkSession();
        VellmarSdk.VellmarSdkCallback(12345); // no bridge component yet
        var bridge = session.Start();
        int runs = 0;
        // One real action is registered, so the test would notice an unknown key being matched to
        // it.
        VellmarSdk.AddCallback(() => runs++, isCallOnce: false);

        VellmarSdk.VellmarSdkCallback(int.MaxValue);
        bridge.QueueOnMainThread(int.MaxValue - 1);
        bridge.QueueOnMainThread(VellmarSdk.NoCallback);
        session.Host.Step();

        Assert.Equal(0, runs);
        Assert.Empty(session.Errors);
    }

    [Fact]
    public void SameCallOnceKey_QueuedTwiceInOneFrame_RunsOnce()
    {
        using var session = new SdkSession();
        var bridge = session.Start();
        int once = 0, persistent = 0;
        int onceKey = VellmarSdk.AddCallback(() => once++, isCallOnce: true);
        int persistentKey = VellmarSdk.AddCallback(() => persistent++, isCallOnce: false);

        // The keys alternate within one frame. The first run of onceKey removes its action, so the
        // second finds none, while persistentKey runs both times.
        bridge.QueueOnMainThread(onceKey);
        bridge.QueueOnMainThread(persistentKey);
        bridge.QueueOnMainThread(onceKey);
        bridge.QueueOnMainThread(persistentKey);
        session.Host.Step();

        Assert.Equal(1, once);
        Assert.Equal(2, persistent);
    }

    [Fact]
    public void KeyQueuedByAnAction_RunsInTheNextFrame()
    {
        using var session = new SdkSession();
        var bridge = session.Start();
        var ran = new List<string>();
        // Registered first so that the other action can capture its key.
        int second = VellmarSdk.AddCallback(() => ran.Add("second"), isCallOnce: true);
        int first = VellmarSdk.AddCallback(() =>
        {
            ran.Add("first");
            // A key queued while the queue is being worked through waits for the next frame, so an
            // action that queues itself again cannot keep a frame from ending.
            bridge.QueueOnMainThread(second);
        }, isCallOnce: true);

        bridge.QueueOnMainThread(first);
        session.Host.Step();
        Assert.Equal(["first"], ran);
        session.Host.Step();
        Assert.Equal(["first", "second"], ran);
    }

    [Fact]
    public void ActionThatThrows_NeitherStopsTheOthers_NorSkipsTheMainLoop()
    {
        using var session = new SdkSession();
        var bridge = session.Start();
        var ran = new List<string>();
        int failing = VellmarSdk.AddCallback(() => throw new InvalidOperationException("broken action"), isCallOnce: true);
        int fine = VellmarSdk.AddCallback(() => ran.Add("fine"), isCallOnce: true);
        VellmarSdk.AdShow("LevelFinish", () => ran.Add("closed")); // answered by this frame's main loop

        bridge.QueueOnMainThread(failing);
        bridge.QueueOnMainThread(fine);
        session.Host.Step();

        // The order matters: queued actions run first and the main loop's answer comes after them,
        // even though one action threw.
        Assert.Equal(["fine", "closed"], ran);
        var error = Assert.Single(session.Errors);
        Assert.Contains("broken action", error);
    }

    [Fact]
    public void MainLoop_RunsInAFrameWithNothingQueued()
    {
        using var session = new SdkSession();
        session.Start();
        bool closed = false;

        VellmarSdk.AdShow("LevelFinish", () => closed = true);
        // The close action can only come from the library's main loop, so the loop must run
        // although the queue is empty.
        session.Host.Step();

        Assert.True(closed);
    }

    [Fact]
    public void ErrorOfAnActionRunByTheLibrary_IsLogged_AndNeverReachesTheLibrary()
    {
        using var session = new SdkSession();
        session.Start();
        bool later = false;

        // This action runs beneath native code. Its exception has to be caught and logged in the
        // callback, because it must not unwind through native frames.
        VellmarSdk.AdShow("LevelFinish", () => throw new InvalidOperationException("close failed"));
        session.Host.Step(); // the stand-in calls the bridge's callback from inside its main loop
        VellmarSdk.AdShow("LevelFinish", () => later = true);
        session.Host.Step();

        Assert.Contains("close failed", Assert.Single(session.Errors));
        // The second ad still closes, so the earlier failure left the callback path working.
        Assert.True(later);
    }

    [Fact]
    public void EightThreadsQueueingKeys_WhileFramesRun_RunEveryCallOnceKeyExactlyOnce()
    {
        const int Threads = 8;
        const int Keys = 50_000; // each queued twice: 100,000 keys in all
        using var session = new SdkSession();
        var bridge = session.Start();
        var runs = new int[Keys];
        var keys = new int[Keys];
        for (int i = 0; i < Keys; i++)
        {
            // A for loop has one variable shared by all its lambdas. Without this copy every
            // action would use the final value, 50,000, which is outside the array.
            int index = i;
            keys[i] = VellmarSdk.AddCallback(() => runs[index]++, isCallOnce: true);
        }

        // Holds the threads until all have started, so that their queueing overlaps as much as
        // possible.
        using var go = new ManualResetEventSlim();
        var workers = new Thread[Threads];
        for (int t = 0; t < Threads; t++)
        {
            int offset = t;
            workers[t] = new Thread(() =>
            {
                go.Wait();
                // Thread t queues every 4th key starting at t % 4, so each key comes from two threads.
                for (int i = offset % 4; i < Keys; i += 4) bridge.QueueOnMainThread(keys[i]);
            });
            workers[t].Start();
        }

        go.Set();
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (Array.Exists(workers, w => w.IsAlive))
        {
            // Fails after 60 seconds, so that a deadlock does not hang the test run.
            Assert.True(DateTime.UtcNow < deadline, "the queueing threads did not finish");
            // Frames empty the queue while threads still add to it, which is the race under test.
            session.Host.Step();
        }
        // Keys may arrive after the last frame in the loop has emptied the queue; with all threads
        // ended, one more frame runs the rest.
        session.Host.Step();

        Assert.All(runs, r => Assert.Equal(1, r));
        Assert.Equal(0, bridge.CallbackCount);
    }
}
