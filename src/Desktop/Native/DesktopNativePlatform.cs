using Korvane.Engine;
using Assets.Scripts.Services.RuntimePermissions;
using Plindor.Scripts.Native;

namespace Korvane.Desktop;

/// <summary>
/// The app's native part on the desktop. It answers every call the game makes: rewarded videos are
/// always loaded and play as a full-window overlay with a countdown and a skip button; sign-in gives
/// a local account (a GUID kept in the store, the same id for progress and tournaments) whose
/// verification answers <see cref="VerificationResult"/>; interstitials are never loaded; everything
/// is logged. Runtime permissions are granted unless <see cref="PermissionsGranted"/> is off, when a
/// permission is refused for good once its rationale has been shown; the share sheet
/// leaves the picture in the data folder and shows its path. The exit call answers false, so the game's own quit dialog asks before the window closes.
/// </summary>
public sealed class DesktopNativePlatform : INativePlatform
{
    public const string LocalAccountKey = "DesktopLocalAccountId";

    private readonly string _accountId;
    // Permissions whose rationale was asked for once: refusing them again is for good, as on a phone.
    private readonly HashSet<string> _explained = [];

    public DesktopNativePlatform(IPreferenceStore? store = null)
    {
        var stored = store?.GetString(LocalAccountKey, "") ?? "";
        if (!Guid.TryParse(stored, out _))
        {
            stored = Guid.NewGuid().ToString("D");
            store?.SetString(LocalAccountKey, stored);
        }
        _accountId = stored;
        // The engine's social interface knows the signed-in local user by the same id.
        Social.LocalUserId = _accountId;
        Social.LocalUserName = "Player " + _accountId[..4].ToUpperInvariant();
    }

    public string AccountId => _accountId;

    /// <summary>What the stand-in's real-name verification answers.</summary>
    public Plindor.Scripts.Social.AuthenticatedType VerificationResult { get; set; } = Plindor.Scripts.Social.AuthenticatedType.AuthenticatedSucceed;

    public string LocalAccountVerification => "18," + _accountId + "," + VerificationResult;

    /// <summary>Whether the device grants the runtime permissions the game asks for.</summary>
    public bool PermissionsGranted { get; set; } = true;

    /// <summary>The last picture the stand-in share sheet was given.</summary>
    public string? LastSharedFile { get; private set; }

    /// <summary>Real seconds a stand-in video runs before its reward is earned.</summary>
    public float AdSeconds { get; set; } = 5f;

    public void Call(string className, string method, params string[] arguments)
    {
        Log.Debug($"Native call {method}({string.Join(", ", arguments)})");
        var runtime = Runtime.Current;
        if (runtime is null)
            return;
        switch (method)
        {
            case "Android_ShowRewardVideoAds":
                DesktopAdOverlay.Show(runtime, AdSeconds);
                break;
            case "Android_SocialNetworkingSignIn":
                // The local account is verified as it signs in, so it has its open id at once.
                Post(runtime, nameof(NativeBridge.Bridge_SocialNetworkingSignInCallBack), "true");
                Post(runtime, nameof(NativeBridge.Bridge_AuthenticatedCallBack), LocalAccountVerification);
                break;
            case "Android_Authenticated":
                Post(runtime, nameof(NativeBridge.Bridge_AuthenticatedCallBack), LocalAccountVerification);
                break;
            case "grantPermission" when arguments.Length == 1:
                runtime.Messages.Post(RuntimePermissionsHandler.PluginListenerName, nameof(RuntimePermissionsHandler.SinglePermissionRequestCallbackInternal),
                    arguments[0] + ":" + (PermissionsGranted ? RuntimePermissionsHandler.PermissionGranted : RuntimePermissionsHandler.PermissionDenied));
                break;
            case "showAppSettings":
                Log.Info("The app's settings page would open here: the storage permission can be granted only there now");
                break;
            case "share" when arguments.Length > 0:
                // There is no share sheet on the desktop: the picture stays in the data folder, and the player is told where.
                LastSharedFile = arguments[0];
                Log.Info("Shared screenshot saved to " + arguments[0]);
                DesktopShareToast.Show(runtime, arguments[0]);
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
            "isPermissionGranted" => PermissionsGranted,
            // A refusing device still explains once; after that refusal it is refused for good.
            "showPermissionExplanation" => PermissionsGranted || _explained.Add(arguments.Length > 0 ? arguments[0] : ""),
            _ => true,
        };
        // Placements ask for a video every frame; only the other queries are worth a line.
        if (method != "Android_RewardVideoIsAvailable")
            Log.Debug($"Native call {method}({string.Join(", ", arguments)}) -> {answer}");
        return answer;
    }

    internal static void Post(Runtime runtime, string handler, string argument) =>
        runtime.Messages.Post(NativeBridgeCalls.MessageTargetName, handler, argument);
}
