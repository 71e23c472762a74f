using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kickabout.Engine.Core;

namespace Kickabout.Game.Plugins.VellmarSdkPlugins.Scripts;

// The game-facing operations. Each converts its arguments first, so that a missing text or map
// fails before anything reaches the library, then makes one native call.
public sealed partial class VellmarSdk
{
    /// <summary>Starts the library for a user group, hands it the callback and makes the bridge component if none lives.</summary>
    /// <remarks>The component is made even when the library is missing, so that actions can still be registered.</remarks>
    public static unsafe void InitWithUserGroup(int group)
    {
        var runtime = GameRuntime.Current ?? throw new InvalidOperationException("The SDK bridge needs a running game on this thread.");
        try
        {
            VellmarSdkNative.vmInitWithUserGroup(group);
            VellmarSdkNative.vmInitCallback(&NativeCallback);
        }
        finally
        {
            if (Instance is null) runtime.CreateObject("VellmarSdk").AddComponent<VellmarSdk>();
        }
    }

    /// <summary>Registers an action with the bridge component and returns its key.</summary>
    public static int AddCallback(Action? action, bool isCallOnce) => RequireInstance().AddCallbackAction(new CallbackAction(action, isCallOnce));

    public static void SetLogMode(bool isLog) => VellmarSdkNative.vmSetLogMode(ToNative(isLog));

    public static void LevelStart(int level) => VellmarSdkNative.vmLevelStart(level);

    public static void LevelFail(int level, int curLevelSkill, int skillLv, string screenInfo) =>
        VellmarSdkNative.vmLevelFail(level, curLevelSkill, skillLv, Text(screenInfo));

    public static void LevelQuit(int level, int curLevelSkill, int skillLv, string screenInfo) =>
        VellmarSdkNative.vmLevelQuit(level, curLevelSkill, skillLv, Text(screenInfo));

    public static void LevelReplay(int level, int curLevelSkill, int skillLv, string screenInfo) =>
        VellmarSdkNative.vmLevelReplay(level, curLevelSkill, skillLv, Text(screenInfo));

    public static void LevelFinish(int level, int moves, int score, int star, int curLevelSkill, int skillLv, string screenInfo) =>
        VellmarSdkNative.vmLevelFinish(level, moves, score, star, curLevelSkill, skillLv, Text(screenInfo));

    public static void UploadReplay(int level, ReplayState state, string replayInfo, int moves, int playTime, int skillLv,
        int spare1, int spare2, int spare3, int spare4, int spare5) =>
        VellmarSdkNative.vmUploadReplay(level, (int)state, Text(replayInfo), moves, playTime, skillLv, spare1, spare2, spare3, spare4, spare5);

    public static void SetLevelGameSpareForIndex(int index, int value) => VellmarSdkNative.vmSetLevelGameSpareForIndex(index, value);

    public static bool AdIsReady(string pageId) => VellmarSdkNative.vmAdIsReady(Text(pageId)) != 0;

    /// <summary>Asks the library to show an ad page; <paramref name="onAdClosed"/> runs once when it closes.</summary>
    public static void AdShow(string pageId, Action? onAdClosed)
    {
        var page = Text(pageId);
        var bridge = RequireInstance();
        int closeKey = bridge.AddCallbackAction(new CallbackAction(onAdClosed, true));
        try
        {
            VellmarSdkNative.vmAdShow(page, closeKey);
        }
        catch (VellmarSdkException)
        {
            bridge.RemoveCallbackAction(closeKey); // the library never got the key
            throw;
        }
    }

    public static bool VideoIsReady(string pageId) => VellmarSdkNative.vmVideoIsReady(Text(pageId)) != 0;

    /// <summary>Asks the library to show a reward video; one of the two actions runs once, as it ends.</summary>
    public static void VideoShow(string pageId, Action? onRewardGot, Action? onAdCanceled)
    {
        var page = Text(pageId);
        var bridge = RequireInstance();
        int rewardKey = bridge.AddCallbackAction(new CallbackAction(onRewardGot, true));
        int cancelKey = bridge.AddCallbackAction(new CallbackAction(onAdCanceled, true));
        try
        {
            VellmarSdkNative.vmVideoShow(page, rewardKey, cancelKey);
        }
        catch (VellmarSdkException)
        {
            bridge.RemoveCallbackAction(rewardKey);
            bridge.RemoveCallbackAction(cancelKey);
            throw;
        }
    }

    public static void SetBannerEnabled(bool enabled) => VellmarSdkNative.vmSetBannerEnabled(ToNative(enabled));

    public static void SetOnResumePage(string pageId) => VellmarSdkNative.vmSetOnResumePage(Text(pageId));

    /// <summary>Registers <paramref name="onResume"/> for good; it runs each time the library reports a resume.</summary>
    public static void SetCustomOnResume(Action? onResume)
    {
        var bridge = RequireInstance();
        int resumeKey = bridge.AddCallbackAction(new CallbackAction(onResume, false));
        try
        {
            VellmarSdkNative.vmSetCustomOnResume(resumeKey);
        }
        catch (VellmarSdkException)
        {
            bridge.RemoveCallbackAction(resumeKey);
            throw;
        }
    }

    public static void InterstitialDisableAdPage(string pageId) => VellmarSdkNative.vmInterstitialDisableAdPage(Text(pageId));

    /// <summary>Lets the library prompt for a game update if it wants to; its answer is not used.</summary>
    public static void IsGameUpdatePrompt() => VellmarSdkNative.vmIsGameUpdatePrompt();

    public static void GameUpdateToStore() => VellmarSdkNative.vmGameUpdateToStore();

    public static void ShowMarket(string packageName) => VellmarSdkNative.vmShowMarket(Text(packageName));

    public static void ShowSelfMarket() => VellmarSdkNative.vmShowSelfMarket();

    public static void SendMail(string toAddress, string title, string content) =>
        VellmarSdkNative.vmSendMail(Text(toAddress), Text(title), Text(content));

    public static void SetReturnIntSpareListForIndex(int index, int value) => VellmarSdkNative.vmSetReturnIntSpareListForIndex(index, value);

    /// <summary>The user id. A non-empty answer is kept for the rest of the run; an empty one is asked for again next time.</summary>
    public static unsafe string GetUserUuid()
    {
        var state = CurrentStateOrShared();
        if (string.IsNullOrEmpty(state.Uuid)) state.Uuid = Marshal.PtrToStringUTF8((nint)VellmarSdkNative.vmGetUserUuid()) ?? "";
        return state.Uuid;
    }

    public static int GetFirstAppVersion() => VellmarSdkNative.vmGetFirstAppVersion();

    public static bool IsPrivacySettingsButtonEnabled() => VellmarSdkNative.vmIsPrivacySettingsButtonEnabled() != 0;

    public static void ShowGDPRPrivacySettings() => VellmarSdkNative.vmShowGDPRPrivacySettings();

    public static void UserCostGem(int gem) => VellmarSdkNative.vmUserCostGem(gem);

    public static void UserGotGem(int gem) => VellmarSdkNative.vmUserGotGem(gem);

    public static void UpdatePropNum(int placementId, int propId, int propCount, int curLevel, IReadOnlyDictionary<int, int> mapGotProps,
        int customInt1, int customInt2) =>
        VellmarSdkNative.vmUpdatePropNum(placementId, propId, propCount, curLevel, Map(mapGotProps), customInt1, customInt2);

    public static void CustomInt(int index, int value) => VellmarSdkNative.vmCustomInt(index, value);

    public static void DbgInfo(string dbg) => VellmarSdkNative.vmDbgInfo(Text(dbg));

    public static void UpdateCustomIntDic(int key, int value) => VellmarSdkNative.vmUpdateCustomIntDic(key, value);

    public static void UpdateCustomIntDicMap(IReadOnlyDictionary<int, int> customInts) => VellmarSdkNative.vmUpdateCustomIntDicMap(Map(customInts));

    public static void OnTarnANACustomEvent(string eventName, IReadOnlyDictionary<string, string> args) =>
        VellmarSdkNative.vmOnTarnANACustomEvent(Text(eventName), Map(args));

    private static int ToNative(bool value) => value ? 1 : 0;

    // The conversions, with the error naming the operation's own parameter.
    private static byte[] Text(string text, [CallerArgumentExpression(nameof(text))] string? parameter = null) =>
        StringToAnsi(text ?? throw new ArgumentNullException(parameter));

    private static byte[] Map<TKey, TValue>(IReadOnlyDictionary<TKey, TValue> map, [CallerArgumentExpression(nameof(map))] string? parameter = null) =>
        Map2AnsiString(map ?? throw new ArgumentNullException(parameter), parameter);

    private static VellmarSdk RequireInstance() =>
        Instance ?? throw new InvalidOperationException("The SDK bridge has no component yet: call VellmarSdk.InitWithUserGroup first.");
}
