/*
 * Covers the life of the VellmarSdk component and the events it passes on. The first tests check
 * that one bridge becomes Instance, whether init creates it or a scene contains it, and that a
 * later one gives way. The pause test reads the library's event log to see what is forwarded. The
 * last tests replace or leave out the Java runtime service, to check the order in which Java
 * handles are used and released and what happens when there is no runtime.
 */
using Kickabout.Engine.Content;
using Kickabout.Engine.Platform;
using Kickabout.Game.Plugins.VellmarSdkPlugins.Scripts;

namespace Kickabout.Game.Tests.Sdk;

[Collection(NativeSdkCollection.Name)]
public class BridgeComponentTests
{
    private const string SceneWithAPlacedBridge = """
        {"objects":[{"name":"Placed","components":[{"type":"VellmarSdk"}]}]}
        """;

    [Fact]
    public void InitWithUserGroup_MakesOneBridgeObject_ThatSurvivesSceneLoads()
    {
        using var session = new SdkSession(new MemoryContentSource().AddScene("Level", """{"objects":[{"name":"Ball"}]}"""));

        VellmarSdk.InitWithUserGroup(1);
        // Instance is read between the two inits, so the later comparison spans both the second
        // init and the scene load.
        var bridge = VellmarSdk.Instance;
        VellmarSdk.InitWithUserGroup(2);
        session.Host.LoadScene("Level");
        session.Host.Step();

        Assert.NotNull(bridge);
        Assert.Same(bridge, VellmarSdk.Instance);
        Assert.Equal("VellmarSdk", bridge.SceneObject.Name);
        Assert.True(bridge.SceneObject.SurvivesSceneLoads);
        // Instance alone would not reveal a second bridge living elsewhere, so all components of
        // the type are counted.
        var all = new List<VellmarSdk>();
        session.Runtime.FindAll(all);
        Assert.Single(all);
        Assert.Equal(["vmInitWithUserGroup", "vmInitCallback", "vmInitWithUserGroup", "vmInitCallback"], session.EventNames());
    }

    [Fact]
    public void SecondBridgeComponent_RemovesItself_AndTheFirstStaysInstance()
    {
        using var session = new SdkSession(new MemoryContentSource().AddScene("Level", SceneWithAPlacedBridge));
        var first = session.Start();

        session.Host.LoadScene("Level");
        session.Host.Step();

        Assert.Same(first, VellmarSdk.Instance);
        var placed = session.Host.Find("Placed");
        Assert.NotNull(placed);
        // Only the duplicate component goes. Its scene object stays, along with whatever else the
        // scene put there.
        Assert.False(placed.IsDestroyed);
        Assert.Null(placed.GetComponent<VellmarSdk>());
    }

    [Fact]
    public void BridgePlacedInTheFirstScene_BecomesInstance_AndInitMakesNoOther()
    {
        using var session = new SdkSession(new MemoryContentSource().AddScene("Level", SceneWithAPlacedBridge));
        session.Host.LoadScene("Level");
        // Read before init and without stepping a frame, so the scene load alone must have set
        // Instance.
        var placed = VellmarSdk.Instance;

        VellmarSdk.InitWithUserGroup(1);

        Assert.NotNull(placed);
        Assert.Same(placed, VellmarSdk.Instance);
        // Init names the object it creates "VellmarSdk", so finding none by that name shows that
        // it kept the placed bridge.
        Assert.Null(session.Host.Find("VellmarSdk"));
    }

    [Fact]
    public void Pausing_TellsTheLibraryOncePerPause_AndResumingTellsItNothing()
    {
        using var session = new SdkSession();
        session.Start();

        // Two full cycles give two entries: a resume adds none, and a second pause is reported
        // again.
        for (int i = 0; i < 2; i++)
        {
            session.Runtime.SetApplicationPaused(true);
            session.Host.Step();
            session.Runtime.SetApplicationPaused(false);
            session.Host.Step();
        }

        Assert.Equal(["vmApplicationDidEnterBackground", "vmApplicationDidEnterBackground"], session.EventNames());
    }

    /// <summary>A Java runtime that records each step, and fails at one when asked to.</summary>
    private sealed class RecordingJava(string? failAt) : IJavaRuntime
    {
        public List<string> Calls { get; } = new();

        public IJavaClass FindClass(string className) => Step($"find class {className}", new JavaClass(this));

        /// <summary>
        /// Records the call before it may throw, so a failing step still appears in Calls. The
        /// result is built before this method runs, but on a throw the caller never receives it and
        /// so has nothing to release.
        /// </summary>
        private T Step<T>(string call, T result)
        {
            Calls.Add(call);
            if (call == failAt) throw new InvalidOperationException("Java failed at " + call);
            return result;
        }

        private sealed class JavaClass(RecordingJava java) : IJavaClass
        {
            public IJavaObject GetStaticObjectField(string fieldName) => java.Step($"read static {fieldName}", new JavaObject(java));

            /// <summary>
            /// Written straight to Calls and not through Step, so a release is recorded but can
            /// never be the failing step.
            /// </summary>
            public void Dispose() => java.Calls.Add("release class");
        }

        private sealed class JavaObject(RecordingJava java) : IJavaObject
        {
            /// <summary>
            /// The 0 only gives Step a result type; the value is dropped.
            /// </summary>
            public void CallVoidMethod(string methodName) => java.Step($"call {methodName}", 0);

            public void Dispose() => java.Calls.Add("release object");
        }
    }

    /// <summary>
    /// Handles are released in reverse order of acquisition. When the call itself fails, both exist
    /// and both are released; when the field read fails, no object was obtained, so only the class
    /// is released.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { "find class org.cocos2dx.lib.Cocos2dxHelper", "read static sActivity", "call executeGLThreadJobs", "release object", "release class" })]
    [InlineData("call executeGLThreadJobs", new[] { "find class org.cocos2dx.lib.Cocos2dxHelper", "read static sActivity", "call executeGLThreadJobs", "release object", "release class" })]
    [InlineData("read static sActivity", new[] { "find class org.cocos2dx.lib.Cocos2dxHelper", "read static sActivity", "release class" })]
    public void ExecuteGLThreadJobs_CallsTheActivity_AndReleasesObjectThenClass_AlsoOnFailure(string? failAt, string[] expected)
    {
        using var session = new SdkSession();
        var bridge = session.Start();
        var java = new RecordingJava(failAt);
        session.Runtime.SetService<IJavaRuntime>(java);

        var call = () => bridge.executeGLThreadJobs("ignored");

        // The text of the Java failure must reach the caller, so releasing the handles may not
        // hide it.
        if (failAt is null) call();
        else Assert.Contains(failAt, Assert.Throws<InvalidOperationException>(call).Message);
        Assert.Equal(expected, java.Calls);
    }

    [Fact]
    public void ExecuteGLThreadJobs_ReportsThatThereIsNoJavaRuntime_OnTheDesktop()
    {
        using var session = new SdkSession();
        var bridge = session.Start();

        var e = Assert.Throws<PlatformNotSupportedException>(() => bridge.executeGLThreadJobs(""));

        Assert.Contains("no Java runtime", e.Message);
    }
}
