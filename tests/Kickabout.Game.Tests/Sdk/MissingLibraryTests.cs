/*
 * Checks how the SDK layer behaves when the native library, or a function in it, cannot be loaded.
 * VellmarSdkLibrary.UsePath points the loader at an absent or unsuitable file, and the tests then
 * call through VellmarSdk or AdPagesMgr. Direct calls must throw, while the game's own flow must
 * carry on with a single logged error. A failed lookup must not be remembered, so a library that
 * appears later is used.
 */
using Kickabout.Game.Plugins.VellmarSdkPlugins.Scripts;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Game.Tests.Sdk;

[Collection(NativeSdkCollection.Name)]
public class MissingLibraryTests
{
    [Fact]
    public void MissingLibrary_FailsTheCall_LogsOnce_AndIsLookedForAgainOnTheNextCall()
    {
        using var session = new SdkSession();
        var later = Path.Combine(session.Folder, "lib", Path.GetFileName(SdkSession.BuiltLibraryPath));
        VellmarSdkLibrary.UsePath(later);
        // The counter may already include calls from other tests in the process, so only the
        // difference is checked.
        int callsBefore = VellmarSdkCalls.Count(VellmarSdkEntry.vmLevelStart);

        var first = Assert.Throws<VellmarSdkException>(() => VellmarSdk.LevelStart(1));
        Assert.Throws<VellmarSdkException>(() => VellmarSdk.LevelStart(2));
        Directory.CreateDirectory(Path.GetDirectoryName(later)!);
        File.Copy(SdkSession.BuiltLibraryPath, later);
        // UsePath is not called again: the same path works once the file is there.
        VellmarSdk.LevelStart(3);

        Assert.Contains("vellmarsdk", first.Message);
        Assert.Contains("cannot be found", Assert.Single(session.Errors));
        Assert.Equal([("vmLevelStart", "[3]")], session.Events());
        Assert.Equal(1, VellmarSdkCalls.Count(VellmarSdkEntry.vmLevelStart) - callsBefore); // only the call that reached the library
    }

    [Fact]
    public void MissingEntryPoint_FailsTheCall_NamingIt_AndIsLookedForAgain()
    {
        using var session = new SdkSession();
        // A real library without the SDK's entry points: one the runtime ships with.
        var other = Path.Combine(System.Runtime.InteropServices.RuntimeEnvironment.GetRuntimeDirectory(),
            OperatingSystem.IsMacOS() ? "libSystem.Native.dylib" : "libSystem.Native.so");
        // This file loads, so the failure comes from looking up the function and not from opening
        // the library.
        VellmarSdkLibrary.UsePath(other);

        var e = Assert.Throws<VellmarSdkException>(() => VellmarSdk.LevelStart(1));
        VellmarSdkLibrary.UsePath(SdkSession.BuiltLibraryPath);
        VellmarSdk.LevelStart(2);

        Assert.Contains("'vmLevelStart'", e.Message);
        Assert.Equal([("vmLevelStart", "[2]")], session.Events());
    }

    [Fact]
    public void WithoutTheLibrary_TheGameRunsOn_AndAdRequestsDoNotBreakItsFlow()
    {
        using var session = new SdkSession();
        VellmarSdkLibrary.UsePath(Path.Combine(session.Folder, "absent.so"));

        // Unlike the direct calls above, this must not throw without the library, and it still
        // creates the bridge.
        AdPagesMgr.InitWithUserGroup(1);
        var bridge = VellmarSdk.Instance;
        session.Host.Step(120);
        AdPagesMgr.ShowLevelFinish();
        session.Runtime.SetApplicationPaused(true);
        session.Runtime.SetApplicationPaused(false);
        session.Host.Step(120);

        Assert.NotNull(bridge);
        // The close action of the failed ad request is not kept, since no library could ever
        // return its key.
        Assert.Equal(0, bridge.CallbackCount);
        Assert.Single(session.Errors); // reported once when the failure started, not every frame
        Assert.Throws<VellmarSdkException>(() => VellmarSdk.LevelStart(1));
    }
}
