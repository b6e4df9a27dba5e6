/*
 * Posts highscore records through Send and raises the parsed answers as events rather than
 * per-call callbacks, so a failed request or unreadable answer reaches subscribers as null.
 */
using Assets.Scripts.Extentions;
using ServerSharedCode.Highscores;
using ServerSharedCode.Json;

namespace Assets.Scripts.Services.ServerAPI;

// Highscore exchange; the game itself does not call these.
public sealed partial class Client
{
    /// <summary>
    /// The id is also the account whose secret signs the request; an empty id or "-1" goes out
    /// without account headers.
    /// </summary>
    public void RequestHighscores(string id, int highscore, List<string> friendsIds, WorldName world)
    {
        var route = _highscoresRequestProcessor + _getHighscores;
        var request = new GetFacebookFriendsHighscoresRequestModel { Id = id, Highscore = highscore, FriendsIds = friendsIds, WorldName = world.ToString() };
        // Send serializes the record before returning, so the caller may change friendsIds
        // afterwards.
        Send(route, request, KorvaneJsonContext.Default.GetFacebookFriendsHighscoresRequestModel, id,
            text => ReceivedHighscores?.Invoke(Parse(text, KorvaneJsonContext.Default.GetFacebookFriendsHighscoresResponseModel, route)));
    }

    public void SetHighscore(string id, int highscore, WorldName world)
    {
        var route = _highscoresRequestProcessor + _setHighscore;
        var request = new SetHighscoreRequestModel { Id = id, Highscore = highscore, WorldName = world.ToString() };
        Send(route, request, KorvaneJsonContext.Default.SetHighscoreRequestModel, id,
            text => RaiseSetHighscoreResponse(Parse(text, KorvaneJsonContext.Default.SetHighscoreResponseModel, route)));
    }

    /// <summary>
    /// C# lets only the declaring class raise an event, so other code in the assembly delivers an
    /// answer through here.
    /// </summary>
    internal void RaiseSetHighscoreResponse(SetHighscoreResponseModel? model) => ReceivedSetHighscoreResponse?.Invoke(model);
}
