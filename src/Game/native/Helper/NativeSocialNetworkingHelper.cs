/*
 * Passes sign-in, verification, achievement and leaderboard requests to static methods of the
 * native entry class. Each wrapper logs its own name first, then calls through the Native
 * property, with numbers turned into text by Number. The bool wrappers return the native answer
 * directly. The outcome of a sign-in comes back separately, through NativeBridge's
 * BridgeSocialInitialized event.
 */
using System.Globalization;
using Plindor.Scripts.Logger;

namespace Plindor.Scripts.Native.Helper;

/// <summary>The social sign-in and verification calls of the native part.</summary>
public static class NativeSocialNetworkingHelper
{
    public static void Bridge_SocialNetworkingInitalizd()
    {
        Log(nameof(Bridge_SocialNetworkingInitalizd));
        Native.CallStatic("Android_SocialNetworkingInitalizd");
    }

    public static bool Bridge_SocialNetworkingAuthenticated()
    {
        Log(nameof(Bridge_SocialNetworkingAuthenticated));
        return Native.CallStaticBool("Android_SocialNetworkingAuthenticated");
    }

    /// <summary>
    /// Returns nothing: listen to NativeBridge.BridgeSocialInitialized before calling, or the
    /// answer may be missed.
    /// </summary>
    public static void Bridge_SocialNetworkingSignIn(string socialNetworkType)
    {
        Log(nameof(Bridge_SocialNetworkingSignIn));
        Native.CallStatic("Android_SocialNetworkingSignIn", socialNetworkType);
    }

    public static void Bridge_SocialNetworkingSignOut(string socialNetworkType)
    {
        Log(nameof(Bridge_SocialNetworkingSignOut));
        Native.CallStatic("Android_SocialNetworkingSignOut", socialNetworkType);
    }

    public static void Bridge_ShowVerified(string type)
    {
        Log(nameof(Bridge_ShowVerified));
        // This native name has no "SocialNetworking" in it, unlike the one behind the signed-in
        // query, so the two are easily mixed up.
        Native.CallStatic("Android_Authenticated", type);
    }

    public static bool Bridge_ShowSocialNetworkingAchievements()
    {
        Log(nameof(Bridge_ShowSocialNetworkingAchievements));
        return Native.CallStaticBool("Android_ShowSocialNetworkingAchievements");
    }

    public static bool Bridge_SocialNetworkingUnlockAchievements(string achievementId)
    {
        Log(nameof(Bridge_SocialNetworkingUnlockAchievements));
        return Native.CallStaticBool("Android_SocialNetworkingUnlockAchievements", achievementId);
    }

    /// <summary>
    /// Calls the same native method as the overload without steps, with the step count as a second
    /// string.
    /// </summary>
    public static bool Bridge_SocialNetworkingUnlockAchievements(string achievementId, int steps)
    {
        Log(nameof(Bridge_SocialNetworkingUnlockAchievements));
        return Native.CallStaticBool("Android_SocialNetworkingUnlockAchievements", achievementId, Number(steps));
    }

    public static bool Bridge_ShowSocialNetworkingLeaderboard()
    {
        Log(nameof(Bridge_ShowSocialNetworkingLeaderboard));
        return Native.CallStaticBool("Android_ShowSocialNetworkingLeaderboard");
    }

    public static bool Bridge_ShowSocialNetworkingLeaderboard(string leaderboardId)
    {
        Log(nameof(Bridge_ShowSocialNetworkingLeaderboard));
        return Native.CallStaticBool("Android_ShowSocialNetworkingLeaderboard", leaderboardId);
    }

    public static bool Bridge_SocialNetworkingReportLeaderboard(string leaderboardId, long score)
    {
        Log(nameof(Bridge_SocialNetworkingReportLeaderboard));
        return Native.CallStaticBool("Android_SocialNetworkingReportLeaderboard", leaderboardId, Number(score));
    }

    /// <summary>
    /// The metadata follows the score as a third string, under the same native name as the shorter
    /// overload.
    /// </summary>
    public static bool Bridge_SocialNetworkingReportLeaderboard(string leaderboardId, long score, string metadata)
    {
        Log(nameof(Bridge_SocialNetworkingReportLeaderboard));
        return Native.CallStaticBool("Android_SocialNetworkingReportLeaderboard", leaderboardId, Number(score), metadata);
    }

    /// <summary>
    /// Fetched anew at each use, so this class holds no handle of its own and the singleton stays
    /// its owner.
    /// </summary>
    private static Korvane.Engine.NativeClass Native => NativeBridgeCalls.SendAndroidSDKFactory;

    /// <summary>
    /// The invariant culture keeps the text the same on every device language, so -5 is always
    /// "-5". An int step count widens to long without loss.
    /// </summary>
    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    // The sign-in query runs at every server request: no log text is built while the log is off.
    private static void Log(string wrapper)
    {
        if (PlindorLogger.bDebug)
            PlindorLogger.Log(wrapper + " == Android");
    }
}
