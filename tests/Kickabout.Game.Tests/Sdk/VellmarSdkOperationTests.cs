/*
 * Goes through VellmarSdk's public operations and checks which native function each calls, with
 * which values, and what comes back. Two tables feed the theories: one lists plain forwarding
 * calls with their expected log entries, the other calls with null arguments. The remaining tests
 * cover returned values, the kept user id and the need for a bridge component. SdkSession supplies
 * the library's event log, which nearly all the checks read.
 */
using Kickabout.Game.Plugins.VellmarSdkPlugins.Scripts;

namespace Kickabout.Game.Tests.Sdk;

[Collection(NativeSdkCollection.Name)]
public class VellmarSdkOperationTests
{
    /// <summary>
    /// Each row holds the native function, the call and its arguments as logged in JSON. Booleans
    /// arrive as 1 or 0, and ReplayState.Quit as 2. Rows with several arguments mostly use
    /// different values, so that swapped parameters show up. A new forwarding operation needs a row
    /// here.
    /// </summary>
    public static TheoryData<string, Action, string> ForwardingOperations => new()
    {
        { "vmSetLogMode", () => VellmarSdk.SetLogMode(true), "[1]" },
        { "vmLevelStart", () => VellmarSdk.LevelStart(4), "[4]" },
        { "vmLevelFail", () => VellmarSdk.LevelFail(4, 2, 0, ""), """[4,2,0,""]""" },
        { "vmLevelQuit", () => VellmarSdk.LevelQuit(4, 2, 1, "q"), """[4,2,1,"q"]""" },
        { "vmLevelReplay", () => VellmarSdk.LevelReplay(4, 2, 1, "r"), """[4,2,1,"r"]""" },
        { "vmLevelFinish", () => VellmarSdk.LevelFinish(3, 0, 0, 0, 5, 0, ""), """[3,0,0,0,5,0,""]""" },
        { "vmUploadReplay", () => VellmarSdk.UploadReplay(2, VellmarSdk.ReplayState.Quit, "info", 7, 30, 1, 11, 12, 13, 14, 15), """[2,2,"info",7,30,1,11,12,13,14,15]""" },
        { "vmSetLevelGameSpareForIndex", () => VellmarSdk.SetLevelGameSpareForIndex(1, -2), "[1,-2]" },
        { "vmSetBannerEnabled", () => VellmarSdk.SetBannerEnabled(false), "[0]" },
        { "vmSetOnResumePage", () => VellmarSdk.SetOnResumePage("OnResume"), """["OnResume"]""" },
        { "vmInterstitialDisableAdPage", () => VellmarSdk.InterstitialDisableAdPage("p"), """["p"]""" },
        { "vmGameUpdateToStore", VellmarSdk.GameUpdateToStore, "[]" },
        { "vmShowMarket", () => VellmarSdk.ShowMarket("com.example"), """["com.example"]""" },
        { "vmShowSelfMarket", VellmarSdk.ShowSelfMarket, "[]" },
        { "vmSendMail", () => VellmarSdk.SendMail("a@b.c", "Hi \"you\"", "line1\nline2"), """["a@b.c","Hi \"you\"","line1\nline2"]""" },
        { "vmSetReturnIntSpareListForIndex", () => VellmarSdk.SetReturnIntSpareListForIndex(3, 9), "[3,9]" },
        { "vmShowGDPRPrivacySettings", VellmarSdk.ShowGDPRPrivacySettings, "[]" },
        { "vmUserCostGem", () => VellmarSdk.UserCostGem(5), "[5]" },
        { "vmUserGotGem", () => VellmarSdk.UserGotGem(6), "[6]" },
        { "vmCustomInt", () => VellmarSdk.CustomInt(1, int.MinValue), "[1,-2147483648]" },
        { "vmUpdateCustomIntDic", () => VellmarSdk.UpdateCustomIntDic(8, 9), "[8,9]" },
    };

    /// <summary>
    /// Start is not called, so these operations must work without a bridge component. Comparing the
    /// whole log also shows that each makes exactly one native call.
    /// </summary>
    [Theory]
    [MemberData(nameof(ForwardingOperations))]
    public void Operation_CallsItsEntryPoint_WithNativeValues_BeforeInit(string fn, Action call, string args)
    {
        using var session = new SdkSession();

        call();

        Assert.Equal([(fn, args)], session.Events());
    }

    [Fact]
    public void Results_AreReadFromTheLibrary()
    {
        using var session = new SdkSession();

        Assert.False(VellmarSdk.AdIsReady("LevelFinish"));
        Assert.False(VellmarSdk.VideoIsReady("Relife"));
        Assert.Equal(1, VellmarSdk.GetFirstAppVersion());
        Assert.False(VellmarSdk.IsPrivacySettingsButtonEnabled());

        // Each query reaches the library once and in the order called, so none of the results
        // above was made up on the C# side.
        Assert.Equal(["vmAdIsReady", "vmVideoIsReady", "vmGetFirstAppVersion", "vmIsPrivacySettingsButtonEnabled"], session.EventNames());
    }

    [Fact]
    public void IsGameUpdatePrompt_AsksTheLibrary_AndDropsItsAnswer()
    {
        using var session = new SdkSession();

        VellmarSdk.IsGameUpdatePrompt(); // the stand-in answers "yes"

        Assert.Equal(["vmIsGameUpdatePrompt"], session.EventNames());
        Assert.Empty(session.Errors);
    }

    [Fact]
    public void GetUserUuid_AsksOnce_WhenTheAnswerIsNotEmpty()
    {
        using var session = new SdkSession();

        // This call has to reach the library for the count to be 1, so no id may be left over from
        // an earlier test.
        var first = VellmarSdk.GetUserUuid();
        var second = VellmarSdk.GetUserUuid();

        Assert.False(string.IsNullOrEmpty(first));
        Assert.Equal(first, second);
        Assert.Equal(1, session.Count("vmGetUserUuid"));
    }

    /// <summary>
    /// An empty id is not kept. The two empty answers and the first real one each cost a native
    /// call, and the fourth call uses the kept id, which makes three.
    /// </summary>
    [Fact]
    public void GetUserUuid_AsksOnEveryCall_WhileTheAnswerIsEmpty()
    {
        using var session = new SdkSession();
        VellmarSdkStandIn.SetVariable(VellmarSdkStandIn.UserUuidVariable, "");

        Assert.Equal("", VellmarSdk.GetUserUuid());
        Assert.Equal("", VellmarSdk.GetUserUuid());
        // The accented letter takes two bytes in UTF-8, so it also checks that returned text is
        // decoded as UTF-8.
        VellmarSdkStandIn.SetVariable(VellmarSdkStandIn.UserUuidVariable, "user-\u00e9");
        Assert.Equal("user-\u00e9", VellmarSdk.GetUserUuid());
        Assert.Equal("user-\u00e9", VellmarSdk.GetUserUuid());

        Assert.Equal(3, session.Count("vmGetUserUuid"));
    }

    /// <summary>
    /// The first item is the parameter name the exception must carry. The last row has a map whose
    /// value is null; the error names the map's parameter, args, and not the entry.
    /// </summary>
    public static TheoryData<string, Action> MissingArguments => new()
    {
        { "screenInfo", () => VellmarSdk.LevelFail(1, 0, 0, null!) },
        { "screenInfo", () => VellmarSdk.LevelFinish(1, 0, 0, 0, 0, 0, null!) },
        { "replayInfo", () => VellmarSdk.UploadReplay(1, VellmarSdk.ReplayState.Win, null!, 0, 0, 0, 0, 0, 0, 0, 0) },
        { "pageId", () => VellmarSdk.AdIsReady(null!) },
        { "pageId", () => VellmarSdk.AdShow(null!, () => { }) },
        { "pageId", () => VellmarSdk.VideoShow(null!, () => { }, () => { }) },
        { "title", () => VellmarSdk.SendMail("a@b.c", null!, "c") },
        { "mapGotProps", () => VellmarSdk.UpdatePropNum(1, 2, 3, 4, null!, 5, 6) },
        { "customInts", () => VellmarSdk.UpdateCustomIntDicMap(null!) },
        { "eventName", () => VellmarSdk.OnTarnANACustomEvent(null!, new Dictionary<string, string>()) },
        { "args", () => VellmarSdk.OnTarnANACustomEvent("e", null!) },
        { "args", () => VellmarSdk.OnTarnANACustomEvent("e", new Dictionary<string, string> { ["a"] = null! }) },
    };

    [Theory]
    [MemberData(nameof(MissingArguments))]
    public void MissingTextOrMap_FailsBeforeAnyNativeCall_AndRegistersNothing(string parameter, Action call)
    {
        using var session = new SdkSession();
        // With the bridge started, a failure cannot be blamed on its absence, and the registry can
        // be inspected afterwards.
        var bridge = session.Start();

        // ThrowsAny also accepts derived types such as ArgumentNullException.
        var e = Assert.ThrowsAny<ArgumentException>(call);

        Assert.Equal(parameter, e.ParamName);
        Assert.Empty(session.Events());
        // Arguments must be checked before actions are registered. Otherwise AdShow and VideoShow
        // would leave behind actions whose keys the library never received.
        Assert.Equal(0, bridge.CallbackCount);
    }

    /// <summary>
    /// These operations store an action on the bridge, so they need it, unlike the plain forwarding
    /// calls. They fail before the native call, which keeps the library from holding a key that has
    /// no action.
    /// </summary>
    [Fact]
    public void RegisteringOperations_Fail_WithoutABridgeComponent()
    {
        using var session = new SdkSession();

        Assert.Throws<InvalidOperationException>(() => VellmarSdk.AdShow("LevelFinish", () => { }));
        Assert.Throws<InvalidOperationException>(() => VellmarSdk.VideoShow("Relife", () => { }, () => { }));
        Assert.Throws<InvalidOperationException>(() => VellmarSdk.SetCustomOnResume(() => { }));
        Assert.Throws<InvalidOperationException>(() => VellmarSdk.AddCallback(() => { }, true));

        Assert.Empty(session.Events());
    }

    [Fact]
    public void EveryEntryPoint_IsExportedByTheStandIn()
    {
        using var session = new SdkSession();

        // Looping over the enumeration covers new entries automatically: adding one without
        // exporting its function from the library fails here.
        foreach (var entry in Enum.GetValues<VellmarSdkEntry>()) Assert.NotEqual(0, VellmarSdkLibrary.Get(entry));
    }
}
