using Kickabout.Game.Plugins.VellmarSdkPlugins.Scripts;

namespace Kickabout.Game.Scripts.Global;

/// <summary>
/// The game's ad policy: names the ad pages, starts the SDK bridge with a user group, and asks for
/// the level-finish ad each time the player leaves a result screen. Whether and how often an ad is
/// really shown is the SDK library's decision; nothing here limits or counts requests.
/// </summary>
/// <remarks>
/// When the native library is missing (a desktop build without a C compiler) the bridge has
/// already logged it; these calls then carry on without it instead of breaking the game's flow.
/// Other errors of the bridge, such as <see cref="ShowLevelFinish"/> before
/// <see cref="InitWithUserGroup"/>, go to the caller.
/// </remarks>
public static class AdPagesMgr
{
    /// <summary>The page id of the interstitial shown after a level result.</summary>
    public const string LevelFinish = "LevelFinish";

    private const string OnResumePage = "OnResume";

    private static int _group;

    public static string RealLevelFinishPlacement => LevelFinish;

    public static bool IsAdEnabled => true;

    /// <summary>The user group of the last <see cref="InitWithUserGroup"/>; 0 before it.</summary>
    internal static int Group => Volatile.Read(ref _group);

    /// <summary>Starts the SDK bridge for <paramref name="group"/>, then sets the resume page and turns the library's log off.</summary>
    public static void InitWithUserGroup(int group)
    {
        Volatile.Write(ref _group, group);
        try
        {
            VellmarSdk.InitWithUserGroup(group);
            VellmarSdk.SetOnResumePage(OnResumePage);
            VellmarSdk.SetLogMode(false);
        }
        catch (VellmarSdkException)
        {
            // Logged by the bridge; the game runs on without the library.
        }
    }

    /// <summary>Requests the level-finish ad; its close action is <see cref="ExitLevel"/>.</summary>
    public static void ShowLevelFinish()
    {
        try
        {
            VellmarSdk.AdShow(LevelFinish, ExitLevel);
        }
        catch (VellmarSdkException)
        {
            // Logged by the bridge.
        }
    }

    public static void ShowGameLaunch() { }

    public static void ShowLuckOut() { }

    public static void OnEnterLevel() { }

    /// <summary>The close action of the level-finish ad: nothing is left to do when it closes.</summary>
    public static void ExitLevel() { }

    public static void AdPreload(string pageId) { }

    public static void VideoPreload(string pageId) { }

    /// <summary>No reward video to continue a failed level is offered.</summary>
    public static bool IsLevelRelifeReady() => false;

    /// <summary>Offers no reward video: neither action ever runs.</summary>
    public static void ShowLevelRelife(Action? onRewardGot, Action? onAdCanceled) { }
}
