/*
 * Gives static callers access to one proxy held by the scene singleton. OnCreated builds the
 * proxy, hooks its events and initializes it; static calls then go down through Proxy, while
 * answers come back up through the private handlers to the static events. While the singleton
 * holds no proxy, calls do nothing or return a neutral value. The rating and follow-us requests
 * bypass the proxy: they open a link, log an analytics event and set a flag.
 */
using System.Globalization;
using Assets.Scripts.Services.ProgressSavingSystem;
using Korvane.Engine;
using Plindor.Scripts.Social;

namespace Assets.Scripts.Services.SocialNetworking;

/// <summary>
/// The game's one entry to social sign-in: it forwards to the native proxy and re-raises its answers
/// as static events. The proxy starts the cloud-sync manager; the local account is the one cloud
/// progress and tournaments use.
/// </summary>
public sealed class SocialNetworksManager : SceneSingleton<SocialNetworksManager>
{
    [Data] private float _synchronizationTimeout = 15f;

    private ISocialNetworksProxy? socialNetworksProxy;

    /// <summary>
    /// Being static, these events keep their subscribers after a manager is destroyed, until each
    /// unsubscribes or ResetState runs.
    /// </summary>
    public static event Action<SocialNetworkType>? Authenticated;
    public static event Action<Authenticating>? VerifiedFinished;
    public static event Action<bool>? PermissionsFinished;

    protected override void OnCreated()
    {
        base.OnCreated();
        // A second manager stops here without a proxy, so native answers are not raised twice.
        if (!ReferenceEquals(Instance, this))
            return;
        var proxy = NativeSocialNetwoksProxy.Create(SceneObject.Transform);
        socialNetworksProxy = proxy;
        proxy.Authenticated += OnAuthenticated;
        proxy.VerifiedFinished += OnVerifiedFinished;
        proxy.PermissionsFinished += OnPermissionsFinished;
        // Comes after the three subscriptions because it attaches the proxy to the native bridge
        // and calls the native side; an answer arriving at once still finds its listeners.
        proxy.Initialize(_synchronizationTimeout);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // Null for a duplicate that never built a proxy.
        if (socialNetworksProxy is not { } proxy)
            return;
        proxy.Authenticated -= OnAuthenticated;
        proxy.VerifiedFinished -= OnVerifiedFinished;
        proxy.PermissionsFinished -= OnPermissionsFinished;
        proxy.OnDestroy();
        // The proxy creates the sync manager but does not dispose it, so that happens here, before
        // the reference is dropped.
        proxy.ProgressSavingManager()?.Dispose();
        socialNetworksProxy = null;
    }

    private static ISocialNetworksProxy? Proxy => Instance.socialNetworksProxy;

    public static ProgressSavingManager? ProgressSavingManager => Proxy?.ProgressSavingManager();

    public static string AccountId => Proxy?.AccountId() ?? "";

    public static bool IsAuthenticated(SocialNetworkType type) => Proxy?.IsAuthenticated(type) ?? false;

    public static void Authenticate(SocialNetworkType type, Action<bool>? callback)
    {
        // Without a proxy the callback gets false at once, so its caller is not left waiting;
        // otherwise the proxy holds it until the native answer.
        if (Proxy is { } proxy)
            proxy.Authenticate(type, callback);
        else
            callback?.Invoke(false);
    }

    public static void SignOut(SocialNetworkType type) => Proxy?.SignOut(type);

    public static void ShowVerified(string authenticated) => Proxy?.ShowVerified(authenticated);

    public static void ProcessRateRequest()
    {
        Links.TryOpen(GameSettings.AndroidAppLink);
        Analytics.FlurryTracker.Instance?.LogEvent("RateButton", new Dictionary<string, string>
        {
            ["GameSession"] = GameSettings.GameSessionsAmount.ToString(CultureInfo.InvariantCulture),
        });
        GameData.Common.IsRatePopupAvailable = false;
    }

    public static void ProcessFollowFbRequest() => FollowUs(GameSettings.FacebookGroupLink);

    public static void ProcessFollowVkRequest() => FollowUs(GameSettings.VKontakteGroupLink);

    public static void ProcessFollowWeiboRequest() => FollowUs(GameSettings.WeiboGroupLink);

    private static void FollowUs(string link)
    {
        Links.TryOpen(link);
        Analytics.FlurryTracker.Instance?.LogEvent("FollowUsButton");
        GameSettings.IsFollowUsPressed = true;
    }

    private static void OnAuthenticated(SocialNetworkType type) => Authenticated?.Invoke(type);

    private static void OnVerifiedFinished(Authenticating info) => VerifiedFinished?.Invoke(info);

    private static void OnPermissionsFinished(bool isAllow) => PermissionsFinished?.Invoke(isAllow);

    internal static void ResetState()
    {
        Authenticated = null;
        VerifiedFinished = null;
        PermissionsFinished = null;
    }
}
