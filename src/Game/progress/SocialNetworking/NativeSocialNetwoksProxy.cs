using System.Globalization;
using Assets.Scripts.Services.ProgressSavingSystem;
using Korvane.Engine;
using Plindor.Scripts.Native;
using Plindor.Scripts.Native.Helper;
using Plindor.Scripts.Social;

namespace Assets.Scripts.Services.SocialNetworking;

/// <summary>
/// Sign-in through the app's native part: requests go out by network name, answers come back through
/// the native bridge. Every sign-in request waiting for the native answer gets that answer once.
/// </summary>
public sealed class NativeSocialNetwoksProxy : Behaviour, ISocialNetworksProxy
{
    private readonly List<Action<bool>> _pendingSignIns = [];
    private ProgressSavingManager? _progressSavingManager;
    private SocialNetworkType _socialNetworkType;
    private string _accountId = "";

    public event Action<SocialNetworkType>? Authenticated;
    public event Action<Authenticating>? VerifiedFinished;
    public event Action<bool>? PermissionsFinished;

    public static NativeSocialNetwoksProxy Create(Transform parent)
    {
        var holder = new SceneObject("NativeSocialNetwoksProxy");
        holder.Transform.SetParent(parent, false);
        return holder.AddComponent<NativeSocialNetwoksProxy>();
    }

    public void Initialize(float synchronizationTimeout)
    {
        NativeBridge.BridgeSocialInitialized += OnBridgeSocialInitializedHandle;
        NativeBridge.BridgeSocialVerifiedFinished += OnBridgeSocialVerifiedFinishedHandle;
        NativeBridge.BridgePermissionsRequestFinished += OnBridgePermissionsRequestFinishedHandle;
        NativeSocialNetworkingHelper.Bridge_SocialNetworkingInitalizd();
        _progressSavingManager = new ProgressSavingManager(synchronizationTimeout);
    }

    public void OnDestroy()
    {
        NativeBridge.BridgeSocialInitialized -= OnBridgeSocialInitializedHandle;
        NativeBridge.BridgeSocialVerifiedFinished -= OnBridgeSocialVerifiedFinishedHandle;
        NativeBridge.BridgePermissionsRequestFinished -= OnBridgePermissionsRequestFinishedHandle;
    }

    public string AccountId() => _accountId;

    // The native query knows one signed-in state, whatever network is asked about.
    public bool IsAuthenticated(SocialNetworkType type) => NativeSocialNetworkingHelper.Bridge_SocialNetworkingAuthenticated();

    public ProgressSavingManager? ProgressSavingManager() => _progressSavingManager;

    public void Authenticate(SocialNetworkType type, Action<bool>? callback)
    {
        _socialNetworkType = type;
        if (callback is not null)
            _pendingSignIns.Add(callback);
        NativeSocialNetworkingHelper.Bridge_SocialNetworkingSignIn(NetworkName(type));
    }

    public void SignOut(SocialNetworkType type) => NativeSocialNetworkingHelper.Bridge_SocialNetworkingSignOut(NetworkName(type));

    public void ShowVerified(string verifiedInfo) => NativeSocialNetworkingHelper.Bridge_ShowVerified(verifiedInfo);

    /// <summary>The name the native part knows a network by; value 6 is "ChineseGames".</summary>
    public static string NetworkName(SocialNetworkType type) => type == SocialNetworkType.Local ? "ChineseGames" : type.ToString();

    public void OnBridgeSocialInitializedHandle(bool isInit)
    {
        Authenticated?.Invoke(isInit ? _socialNetworkType : SocialNetworkType.NONE);
        if (_pendingSignIns.Count == 0)
            return;
        var waiting = _pendingSignIns.ToArray();
        _pendingSignIns.Clear();
        foreach (var callback in waiting)
            callback(isInit);
    }

    /// <summary>
    /// "age,openId,result name". Checked part by part: a text that does not parse raises the failure
    /// answer and leaves the account id as it was. The open id names an account, so it is never logged.
    /// </summary>
    public void OnBridgeSocialVerifiedFinishedHandle(string authenticated)
    {
        var verified = Parse(authenticated);
        if (verified is null)
        {
            Log.Warning("Native Social Netwoks Proxy to type: unreadable verification answer");
            VerifiedFinished?.Invoke(new Authenticating { authenticatedType = AuthenticatedType.AuthenticatedFailure });
            return;
        }
        _accountId = verified.openId;
        Log.Info("Native Social Netwoks Proxy to type: " + verified.authenticatedType);
        VerifiedFinished?.Invoke(verified);
    }

    public static Authenticating? Parse(string? text)
    {
        var parts = text?.Split(',');
        if (parts is not { Length: 3 })
            return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var age))
            return null;
        var openId = parts[1].Trim();
        if (openId.Length == 0 || !Enum.TryParse<AuthenticatedType>(parts[2].Trim(), ignoreCase: false, out var result)
            || !Enum.IsDefined(result) || char.IsDigit(parts[2].Trim()[0]))
            return null;
        return new Authenticating { age = age, openId = openId, authenticatedType = result };
    }

    public void OnBridgePermissionsRequestFinishedHandle(bool isAllow) => PermissionsFinished?.Invoke(isAllow);
}
