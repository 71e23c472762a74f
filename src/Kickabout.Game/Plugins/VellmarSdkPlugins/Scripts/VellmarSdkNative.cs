/*
 * Carries the SDK bridge's calls over into C, with no state of its own. Each method asks
 * VellmarSdkLibrary.Get for an entry point's address, casts it to a function pointer type and
 * calls it at once; a missing library or export therefore throws VellmarSdkException before any
 * native code runs. The name of the VellmarSdkEntry member is the export name that is looked up.
 * The cast is the one place that states the C signature, so neither compiler nor runtime notices a
 * wrong one. VellmarSdk calls in with flags, texts and maps already turned into ints and byte
 * arrays, and interprets the raw results.
 */
namespace Kickabout.Game.Plugins.VellmarSdkPlugins.Scripts;

/// <summary>
/// One typed call per C entry point of the native SDK library, through an unmanaged function
/// pointer with the C calling convention. Texts are native texts (zero-terminated UTF-8, see
/// <see cref="VellmarSdk.StringToAnsi"/>), pinned only for the duration of the call; a text the
/// library returns is its own and is never freed here.
/// </summary>
internal static unsafe class VellmarSdkNative
{
    /// <summary>
    /// The inner pointer type is the parameter, the final void the return type. VellmarSdk passes
    /// the address of its static NativeCallback, so there is no delegate object that must be kept
    /// alive while the library holds the pointer.
    /// </summary>
    public static void vmInitCallback(delegate* unmanaged[Cdecl]<int, void> callback) =>
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<int, void>, void>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmInitCallback))(callback);

    /// <summary>
    /// InitWithUserGroup makes this call before vmInitCallback; if it throws, the callback is not
    /// handed over.
    /// </summary>
    public static void vmInitWithUserGroup(int group) => ((delegate* unmanaged[Cdecl]<int, void>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmInitWithUserGroup))(group);

    /// <summary>
    /// The flag crosses as a four-byte int, 1 or 0 from VellmarSdk.ToNative, which avoids relying
    /// on the size of a C# bool.
    /// </summary>
    public static void vmSetLogMode(int isLog) => ((delegate* unmanaged[Cdecl]<int, void>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmSetLogMode))(isLog);

    public static void vmLevelStart(int level) => ((delegate* unmanaged[Cdecl]<int, void>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmLevelStart))(level);

    public static void vmLevelFail(int level, int curLevelSkill, int skillLv, byte[] screenInfo)
    {
        // Pinning keeps the garbage collector from moving the array while native code reads it. In
        // C#, fixed yields a null pointer for a null or empty array; the terminating zero byte
        // keeps even an empty text from arriving as null.
        fixed (byte* pScreenInfo = screenInfo)
        {
            ((delegate* unmanaged[Cdecl]<int, int, int, byte*, void>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmLevelFail))(level, curLevelSkill, skillLv, pScreenInfo);
        }
    }

    /// <summary>
    /// Has the same signature as vmLevelFail and vmLevelReplay, so a wrong entry name here would
    /// compile and report a different event.
    /// </summary>
    public static void vmLevelQuit(int level, int curLevelSkill, int skillLv, byte[] screenInfo)
    {
        fixed (byte* pScreenInfo = screenInfo)
        {
            ((delegate* unmanaged[Cdecl]<int, int, int, byte*, void>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmLevelQuit))(level, curLevelSkill, skillLv, pScreenInfo);
        }
    }

    public static void vmLevelReplay(int level, int curLevelSkill, int skillLv, byte[] screenInfo)
    {
        fixed (byte* pScreenInfo = screenInfo)
        {
            ((delegate* unmanaged[Cdecl]<int, int, int, byte*, void>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmLevelReplay))(level, curLevelSkill, skillLv, pScreenInfo);
        }
    }

    /// <summary>
    /// Six ints in a row: swapping two of them compiles, so the order has to stay the same here, in
    /// the cast's arguments and in VellmarSdk.LevelFinish.
    /// </summary>
    public static void vmLevelFinish(int level, int moves, int score, int star, int curLevelSkill, int skillLv, byte[] screenInfo)
    {
        fixed (byte* pScreenInfo = screenInfo)
        {
            ((delegate* unmanaged[Cdecl]<int, int, int, int, int, int, byte*, void>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmLevelFinish))(level, moves, score, star, curLevelSkill, skillLv, pScreenInfo);
        }
    }

    /// <summary>
    /// The state is a ReplayState cast to its number, so Win arrives as 1 and Quit as 2. The text
    /// is the third argument here, not the last as in the level calls.
    /// </summary>
    public static void vmUploadReplay(int level, int state, byte[] replayInfo, int moves, int playTime, int skillLv, int spare1, int spare2, int spare3, int spare4, int spare5)
    {
        fixed (byte* pReplayInfo = replayInfo)
        {
            ((delegate* unmanaged[Cdecl]<int, int, byte*, int, int, int, int, int, int, int, int, void>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmUploadReplay))(level, state, pReplayInfo, moves, playTime, skillLv, spare1, spare2, spare3, spare4, spare5);
        }
    }

    public static void vmSetLevelGameSpareForIndex(int index, int value) => ((delegate* unmanaged[Cdecl]<int, int, void>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmSetLevelGameSpareForIndex))(index, value);

    public static int vmAdIsReady(byte[] pageId)
    {
        fixed (byte* pPageId = pageId)
        {
            // Returning from inside the block is fine: the call has finished before the pin ends,
            // and the int result does not point into the array.
            return ((delegate* unmanaged[Cdecl]<byte*, int>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmAdIsReady))(pPageId);
        }
    }

    /// <summary>
    /// The key must already be in the registry, because the library may call back before this
    /// returns; PerformCallback ignores a key it does not find.
    /// </summary>
    public static void vmAdShow(byte[] pageId, int closeFuncKey)
    {
        fixed (byte* pPageId = pageId)
        {
            ((delegate* unmanaged[Cdecl]<byte*, int, void>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmAdShow))(pPageId, closeFuncKey);
        }
    }

    /// <summary>
    /// The answer is a C truth value: VellmarSdk tests it against 0, so 1, 2 or -1 would each mean
    /// ready.
    /// </summary>
    public static int vmVideoIsReady(byte[] pageId)
    {
        fixed (byte* pPageId = pageId)
        {
            return ((delegate* unmanaged[Cdecl]<byte*, int>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmVideoIsReady))(pPageId);
        }
    }

    /// <summary>
    /// Both keys are plain ints, reward first and cancel second; exchanging them would compile and
    /// run the wrong action.
    /// </summary>
    public static void vmVideoShow(byte[] pageId, int rewardFuncKey, int cancelFuncKey)
    {
        fixed (byte* pPageId = pageId)
        {
            ((delegate* unmanaged[Cdecl]<byte*, int, int, void>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmVideoShow))(pPageId, rewardFuncKey, cancelFuncKey);
        }
    }

    public static void vmSetBannerEnabled(int enabled) => ((delegate* unmanaged[Cdecl]<int, void>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmSetBannerEnabled))(enabled);

    public static void vmSetOnResumePage(byte[] pageId)
    {
        fixed (byte* pPageId = pageId)
        {
            ((delegate* unmanaged[Cdecl]<byte*, void>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmSetOnResumePage))(pPageId);
        }
    }

    /// <summary>
    /// This key belongs to a record that is not call-once, so it stays valid after it has run and
    /// the library may use it repeatedly.
    /// </summary>
    public static void vmSetCustomOnResume(int resumeFuncKey) => ((delegate* unmanaged[Cdecl]<int, void>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmSetCustomOnResume))(resumeFuncKey);

    public static void vmInterstitialDisableAdPage(byte[] pageId)
    {
        fixed (byte* pPageId = pageId)
        {
            ((delegate* unmanaged[Cdecl]<byte*, void>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmInterstitialDisableAdPage))(pPageId);
        }
    }

    public static int vmIsGameUpdatePrompt() => ((delegate* unmanaged[Cdecl]<int>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmIsGameUpdatePrompt))();

    public static void vmGameUpdateToStore() => ((delegate* unmanaged[Cdecl]<void>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmGameUpdateToStore))();

    public static void vmShowMarket(byte[] packageName)
    {
        fixed (byte* pPackageName = packageName)
        {
            ((delegate* unmanaged[Cdecl]<byte*, void>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmShowMarket))(pPackageName);
        }
    }

    public static void vmShowSelfMarket() => ((delegate* unmanaged[Cdecl]<void>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmShowSelfMarket))();

    public static void vmSendMail(byte[] toAddress, byte[] title, byte[] content)
    {
        // The stacked statements hold all three pins until the call returns.
        fixed (byte* pToAddress = toAddress)
        fixed (byte* pTitle = title)
        fixed (byte* pContent = content)
        {
            ((delegate* unmanaged[Cdecl]<byte*, byte*, byte*, void>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmSendMail))(pToAddress, pTitle, pContent);
        }
    }

    public static void vmSetReturnIntSpareListForIndex(int index, int value) => ((delegate* unmanaged[Cdecl]<int, int, void>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmSetReturnIntSpareListForIndex))(index, value);

    /// <summary>
    /// The pointer refers to the library's memory. GetUserUuid copies it into a string straight
    /// away, turns a null pointer into an empty text, and stops calling here once it has a
    /// non-empty id.
    /// </summary>
    public static byte* vmGetUserUuid() => ((delegate* unmanaged[Cdecl]<byte*>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmGetUserUuid))();

    public static int vmGetFirstAppVersion() => ((delegate* unmanaged[Cdecl]<int>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmGetFirstAppVersion))();

    public static int vmIsPrivacySettingsButtonEnabled() => ((delegate* unmanaged[Cdecl]<int>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmIsPrivacySettingsButtonEnabled))();

    public static void vmShowGDPRPrivacySettings() => ((delegate* unmanaged[Cdecl]<void>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmShowGDPRPrivacySettings))();

    public static void vmUserCostGem(int gem) => ((delegate* unmanaged[Cdecl]<int, void>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmUserCostGem))(gem);

    public static void vmUserGotGem(int gem) => ((delegate* unmanaged[Cdecl]<int, void>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmUserGotGem))(gem);

    /// <summary>
    /// The map travels as a single text, built by Map2AnsiString, between the current level and the
    /// two custom ints.
    /// </summary>
    public static void vmUpdatePropNum(int placementId, int propId, int propCount, int curLevel, byte[] mapGotProps, int customInt1, int customInt2)
    {
        fixed (byte* pMapGotProps = mapGotProps)
        {
            ((delegate* unmanaged[Cdecl]<int, int, int, int, byte*, int, int, void>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmUpdatePropNum))(placementId, propId, propCount, curLevel, pMapGotProps, customInt1, customInt2);
        }
    }

    public static void vmCustomInt(int index, int value) => ((delegate* unmanaged[Cdecl]<int, int, void>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmCustomInt))(index, value);

    public static void vmDbgInfo(byte[] dbg)
    {
        fixed (byte* pDbg = dbg)
        {
            ((delegate* unmanaged[Cdecl]<byte*, void>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmDbgInfo))(pDbg);
        }
    }

    public static void vmUpdateCustomIntDic(int key, int value) => ((delegate* unmanaged[Cdecl]<int, int, void>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmUpdateCustomIntDic))(key, value);

    /// <summary>
    /// Sends the whole map as one text in one call, where vmUpdateCustomIntDic passes a single pair
    /// as numbers.
    /// </summary>
    public static void vmUpdateCustomIntDicMap(byte[] customInts)
    {
        fixed (byte* pCustomInts = customInts)
        {
            ((delegate* unmanaged[Cdecl]<byte*, void>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmUpdateCustomIntDicMap))(pCustomInts);
        }
    }

    public static void vmOnTarnANACustomEvent(byte[] eventName, byte[] args)
    {
        fixed (byte* pEventName = eventName)
        fixed (byte* pArgs = args)
        {
            ((delegate* unmanaged[Cdecl]<byte*, byte*, void>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmOnTarnANACustomEvent))(pEventName, pArgs);
        }
    }

    /// <summary>
    /// Runs each frame after the queued actions. If it throws, CallMainLoop sets a countdown of 60:
    /// the next 60 frames only count down, and the 61st tries again. A callback made by the library
    /// during this call runs its action before the call returns.
    /// </summary>
    public static void vmMainLoop(float dt) => ((delegate* unmanaged[Cdecl]<float, void>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmMainLoop))(dt);

    /// <summary>
    /// Called when the application pauses, not when it resumes; OnApplicationPause catches the
    /// missing-library exception so that the pause continues.
    /// </summary>
    public static void vmApplicationDidEnterBackground() => ((delegate* unmanaged[Cdecl]<void>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmApplicationDidEnterBackground))();

    public static void vmApplicationWillEnterForeground() => ((delegate* unmanaged[Cdecl]<void>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmApplicationWillEnterForeground))();

    /// <summary>
    /// Gives back the raw pointer, without the conversion to a string that GetUserUuid does for the
    /// user id; a caller has to allow for null and must not free it.
    /// </summary>
    public static byte* vmGetPrivacyDesc() => ((delegate* unmanaged[Cdecl]<byte*>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmGetPrivacyDesc))();

    public static byte* vmGetPrivacyLink() => ((delegate* unmanaged[Cdecl]<byte*>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmGetPrivacyLink))();

    public static byte* vmGetPrivacyButton() => ((delegate* unmanaged[Cdecl]<byte*>)VellmarSdkLibrary.Get(VellmarSdkEntry.vmGetPrivacyButton))();

}
