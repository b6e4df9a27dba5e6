using Assets.Scripts.Services.SocialNetworking;
using Assets.Scripts.Extentions;
using Korvane.Engine;
using ServerSharedCode.Json;
using ServerSharedCode.Tournaments;

namespace Assets.Scripts.Services.ServerAPI;

// Tournaments: information, score reports, the double-reward booster and trophy charges.
public sealed partial class Client
{
    private static bool IsSignedIn => SocialNetworksManager.IsAuthenticated(SocialNetworkType.Local);

    /// <summary>The account a tournament write speaks for: none until signed in and given its id.</summary>
    private static string? SignedInAccount => IsSignedIn && SocialNetworksManager.AccountId is { Length: > 0 } id ? id : null;

    public void GetTournamentsInformation(bool full, Action<GetTournamentInfoResponseModel?>? callback)
    {
        var route = _tournamentsProcessor + _getTournamentsInfo;
        // Signed in but not yet given an account id, the player asks as nobody: the server refuses an empty id.
        var id = SignedInAccount ?? "-1";
        Send(route, new GetTournamentInfoRequestModel { Id = id, Full = full }, KorvaneJsonContext.Default.GetTournamentInfoRequestModel, id,
            text => callback.SafeInvoke(Parse(text, KorvaneJsonContext.Default.GetTournamentInfoResponseModel, route)));
    }

    public void SetTournamentScore(int tournamentId, byte characterId, short score, Action<bool>? callback)
    {
        if (SignedInAccount is not { } id)
        {
            callback.SafeInvoke(false);
            return;
        }
        var route = _scoreRoute ??= _tournamentsProcessor + _setTournamentScore;
        // Reports come every few seconds of play: the record is serialized at once, so one serves them all,
        // and the caller's callback keeps its answer handler.
        var request = _scoreRequest ??= new SetTournamentScoreRequestModel();
        (request.Id, request.TournamentId, request.CharacterId, request.Score) = (id, tournamentId, characterId, score);
        if (_scoreCallback != callback || _onScoreAnswer is null)
        {
            _scoreCallback = callback;
            _onScoreAnswer = ScoreAnswer(callback);
        }
        Send(route, request, KorvaneJsonContext.Default.SetTournamentScoreRequestModel, id, _onScoreAnswer);
    }

    // Apart from the report: a lambda there capturing its callback made its closure at every report.
    private static Action<string?> ScoreAnswer(Action<bool>? callback) => text => callback.SafeInvoke(text is not null);

    private string? _scoreRoute;
    private SetTournamentScoreRequestModel? _scoreRequest;
    private Action<bool>? _scoreCallback;
    private Action<string?>? _onScoreAnswer;

    public void DoubleReward(int tournamentId, Action<DoubleRewardResponseModel?>? callback)
    {
        if (!IsSignedIn)
        {
            Log.Error("Failed to activate booster: not logged in!");
            callback.SafeInvoke(null);
            return;
        }
        // Signed in but not yet given an id, the server can't be asked: as a request that failed.
        if (SignedInAccount is not { } id)
        {
            callback.SafeInvoke(null);
            return;
        }
        var route = _tournamentsProcessor + _activateBooster;
        Send(route, new DoubleRewardRequestModel { TournamentId = tournamentId, PlayerId = id }, KorvaneJsonContext.Default.DoubleRewardRequestModel, id,
            text => callback.SafeInvoke(Parse(text, KorvaneJsonContext.Default.DoubleRewardResponseModel, route)));
    }

    /// <summary>Spends trophies on the server; the answer is the charge's result, or no value when the request failed.</summary>
    public void ChargeTrophies(int trophiesCount, Action<bool?>? callback)
    {
        if (!IsSignedIn)
        {
            Log.Error("Failed to charge trophies: not logged in!");
            callback.SafeInvoke(false);
            return;
        }
        // Signed in but not yet given an id, the server can't be asked: as a request that failed.
        if (SignedInAccount is not { } id)
        {
            callback.SafeInvoke(null);
            return;
        }
        var route = _tournamentsProcessor + _chargeTrophies;
        Send(route, new ChargeTrophiesRequestModel { Id = id, TrophiesCount = trophiesCount }, KorvaneJsonContext.Default.ChargeTrophiesRequestModel, id,
            text =>
            {
                var response = Parse(text, KorvaneJsonContext.Default.ChargeTrophiesResponseModel, route);
                if (response is null)
                {
                    callback.SafeInvoke(null);
                    return;
                }
                GameData.Resources.Trophies.Value = response.TotalTrophiesCount;
                callback.SafeInvoke(response.Result);
            });
    }
}
