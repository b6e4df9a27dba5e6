/*
 * Sets out what SocialNetworksManager needs from a sign-in provider: Initialize comes first,
 * answers return through the three events, and OnDestroy ends the provider's listening.
 */
using Assets.Scripts.Services.ProgressSavingSystem;
using Plindor.Scripts.Social;

namespace Assets.Scripts.Services.SocialNetworking;

/// <summary>What the social manager forwards to: sign-in, verification and the cloud-sync manager.</summary>
public interface ISocialNetworksProxy
{
    /// <summary>
    /// Carries NONE when the native sign-in fails, so a raise alone does not mean success.
    /// </summary>
    event Action<SocialNetworkType>? Authenticated;
    event Action<Authenticating>? VerifiedFinished;
    event Action<bool>? PermissionsFinished;

    void ShowVerified(string verifiedInfo);
    string AccountId();
    bool IsAuthenticated(SocialNetworkType type);
    void Initialize(float synchronizationTimeout);
    void Authenticate(SocialNetworkType type, Action<bool>? callback);
    ProgressSavingManager? ProgressSavingManager();
    void SignOut(SocialNetworkType type);
    void OnDestroy();
}
