using Korvane.Engine;
using Assets.Scripts.Services.SocialNetworking;
using Korvane.UI;
using Plindor.Scripts.Social;

namespace Assets.Scripts.Services.Chinese;

/// <summary>
/// Signs the player in with the publisher's account when it is made, asks once per run for the
/// real-name verification, and shows the notice after a failed sign-in or verification.
/// </summary>
public sealed class AuthenticatedManager : SceneSingleton<AuthenticatedManager>
{
    private AuthenticatedType authenticatedType;
    private bool firstShowVerified;
    private Action<SocialNetworkType>? _onAuthenticated;
    private Action<Authenticating>? _onVerified;

    public AuthenticatedType LastAnswer => authenticatedType;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (!ReferenceEquals(Instance, this))
            return;
        SocialNetworksManager.Authenticated += _onAuthenticated ??= OnAuthenticated;
        SocialNetworksManager.VerifiedFinished += _onVerified ??= OnVerifiedFinished;
        firstShowVerified = true;
        authenticatedType = AuthenticatedType.AuthenticatedFailure;
        SocialNetworksManager.Authenticate(SocialNetworkType.ChineseGames, null);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        SocialNetworksManager.Authenticated -= _onAuthenticated;
        SocialNetworksManager.VerifiedFinished -= _onVerified;
    }

    private void OnAuthenticated(SocialNetworkType type)
    {
        if (type != SocialNetworkType.ChineseGames)
        {
            Log.Info("在游戏中登录失败");
            WindowsManager.AuthenticatedWindow.Show(true);
            return;
        }
        Log.Info("在游戏中登录已经登陆成功");
        if (!firstShowVerified)
            return;
        firstShowVerified = false;
        SocialNetworksManager.ShowVerified("NONE");
    }

    // The answer carries the player's age and account id: only its result is logged.
    private void OnVerifiedFinished(Authenticating info)
    {
        authenticatedType = info.authenticatedType;
        Log.Info("认证的 类型" + info.authenticatedType);
        if (info.authenticatedType == AuthenticatedType.AuthenticatedSucceed)
        {
            Log.Info("已经成年，无限畅玩游戏");
            return;
        }
        Log.Info("实名认证失败，弹出认证面板");
        WindowsManager.AuthenticatedWindow.Show(false);
    }
}
