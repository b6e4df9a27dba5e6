/*
 * Supplies the account id and name that the base class's Load and Save work with, and makes them
 * wait for a local sign-in when nobody is signed in.
 */
using Assets.Scripts.Services.SocialNetworking;
using Korvane.Engine;

namespace Assets.Scripts.Services.ProgressSavingSystem;

/// <summary>Names the account by the local social network's signed-in user.</summary>
public sealed class SocialProgressSavingSystem : ProgressSavingSystem
{
    public override string? UserId => Social.LocalUserId;

    public override string? Username => Social.LocalUserName;

    public override void CheckAuthentication(Action<bool> callback)
    {
        if (SocialNetworksManager.IsAuthenticated(SocialNetworkType.Local))
        {
            // Answers before returning, so Load and Save carry on within the same call.
            callback(true);
            return;
        }
        Log.Warning("User isn't authenticated (local social network). Trying to authenticate him");
        SocialNetworksManager.Authenticate(SocialNetworkType.Local, callback);
    }
}
