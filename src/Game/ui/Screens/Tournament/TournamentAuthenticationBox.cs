/*
 * Offers a login button for the local social network and closes itself once that network reports
 * the player as signed in. The click only starts the sign-in, without a callback; the result comes
 * through the Authenticated event, listened to while the box is enabled.
 */
using Assets.Scripts.Services.SocialNetworking;
using Korvane.Engine;
using Korvane.UI.Components;

namespace Korvane.UI.Screens.Tournament;

/// <summary>Asks a player who is not signed in to sign in, so the leaderboard can show.</summary>
public class TournamentAuthenticationBox : Behaviour
{
    [Data] private SceneObject? _googlePlayButtonView;
    [Data] private SceneObject? _gameCenterButtonView;
    [Data] private ButtonComponent? _loginButton;

    private Action<ButtonComponent>? _onLogin;
    private Action<SocialNetworkType>? _onAuthenticated;

    protected override void OnEnabled()
    {
        ButtonComponent.Subscribe(_loginButton, _onLogin ??= _ => SocialNetworksManager.Authenticate(SocialNetworkType.Local, null));
        _googlePlayButtonView?.SetActive(true);
        _gameCenterButtonView?.SetActive(false);
        SocialNetworksManager.Authenticated += _onAuthenticated ??= OnAuthenticated;
    }

    protected override void OnDisabled()
    {
        ButtonComponent.Unsubscribe(_loginButton, _onLogin);
        SocialNetworksManager.Authenticated -= _onAuthenticated;
    }

    private void OnAuthenticated(SocialNetworkType type)
    {
        // The event carries the network's type, so a sign-in to another network leaves the box
        // open.
        if (type == SocialNetworkType.Local)
            SceneObject.SetActive(false);
    }
}
