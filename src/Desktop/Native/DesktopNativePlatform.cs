using Korvane.Engine;
using Plindor.Scripts.Native;

namespace Korvane.Desktop;

/// <summary>
/// The app's native part on the desktop. It answers every call the game makes: rewarded videos are
/// always loaded and play as a full-window overlay with a countdown and a skip button; sign-in gives
/// a local account that passes verification; interstitials are never loaded; everything is logged.
/// The exit call answers false, so the game's own quit dialog asks before the window closes.
/// </summary>
public sealed class DesktopNativePlatform : INativePlatform
{
    public const string LocalAccountVerification = "18,local,AuthenticatedSucceed";

    /// <summary>Real seconds a stand-in video runs before its reward is earned.</summary>
    public float AdSeconds { get; set; } = 5f;

    public void Call(string className, string method, params string[] arguments)
    {
        Log.Info($"Native call {method}({string.Join(", ", arguments)})");
        var runtime = Runtime.Current;
        if (runtime is null)
            return;
        switch (method)
        {
            case "Android_ShowRewardVideoAds":
                DesktopAdOverlay.Show(runtime, AdSeconds);
                break;
            case "Android_SocialNetworkingSignIn":
                Post(runtime, nameof(NativeBridge.Bridge_SocialNetworkingSignInCallBack), "true");
                break;
            case "Android_Authenticated":
                Post(runtime, nameof(NativeBridge.Bridge_AuthenticatedCallBack), LocalAccountVerification);
                break;
        }
    }

    public bool CallBool(string className, string method, params string[] arguments)
    {
        var answer = method switch
        {
            "Android_ExitGame" => false,
            "Android_InterstitialAdAvilable" => false,
            "Android_RewardVideoIsAvailable" => !DesktopAdOverlay.IsShowing,
            _ => true,
        };
        // Placements ask for a video every frame; only the other queries are worth a line.
        if (method != "Android_RewardVideoIsAvailable")
            Log.Info($"Native call {method}({string.Join(", ", arguments)}) -> {answer}");
        return answer;
    }

    internal static void Post(Runtime runtime, string handler, string argument) =>
        runtime.Messages.Post(NativeBridgeCalls.MessageTargetName, handler, argument);
}
