using System.Runtime.CompilerServices;
using Assets.Scripts.Extentions;
using Assets.Scripts.Services.ServerAPI;
using Assets.Scripts.Services.SocialNetworking;
using Korvane.Engine;
using Korvane.Objectives.Handlers;
using ServerSharedCode.Tournaments;

namespace Korvane.Objectives.Tournaments;

/// <summary>
/// The client side of the server's tournaments: fetches the current and previous tournament, counts
/// the current one's objective into the local score, reports that score every period and notices
/// when the tournament ends.
/// </summary>
public sealed class TournamentManager : Behaviour
{
    public const float FullDataResendPeriod = 5f;
    private const float StartDelay = 2f;
    private const float FirstObjectiveReportPeriod = 10f;
    private const int MaxRetriesWithoutPrevious = 3;

    [Data] private float _updatePeriod = 30f;

    private float _remainingTime;
    private IObjectiveHandler? _objectiveHandler;
    private TournamentPlayerData? _currentTournamentData;
    private bool _hasNewData;
    private DelayedCallHandle _dataRequestPointer;
    private DelayedCallHandle _startPointer;
    private Action<SocialNetworkType>? _onAuthenticated;
    private Action? _onObjectiveAchieved;
    private Action<bool>? _onScoreReported;
    private Action<GetTournamentInfoResponseModel?>? _onInformation;
    private int _reportedTournament;
    private int _retriesWithoutPrevious;
    private Action? _retryRequest;
    private Action? _onRoundFinished;
    // Points of a run arrive every few frames: they are written to the player data with each report,
    // at the round's end and when the app pauses or quits, not one record per point.
    private int _unstoredPoints;
    private short _reportedScore;

    public static event Action? DataUpdated;

    /// <summary>Raised after each score report the server took, with the score it was sent.</summary>
    public static event Action<int, short>? ScoreReported;

    public bool HasNewData
    {
        get => _hasNewData;
        set
        {
            _hasNewData = value;
            GameData.Tournaments.HasNewData = value;
        }
    }

    public TournamentPlayerData? CurrentTournamentData => _currentTournamentData;

    protected override void OnCreated()
    {
        _onInformation = OnTournamentsInformationReceived;
        SocialNetworksManager.Authenticated += _onAuthenticated = OnAuthenticated;
        GameController.RoundFinished += _onRoundFinished = StoreScore;
        _currentTournamentData = GameData.Tournaments.Current;
        if (_currentTournamentData is not null && UnbiasedTime.UtcNow.Date > _currentTournamentData.FinishDateTime)
            DropRecords();
        RebuildObjectiveHandler(false);
        if (SocialNetworksManager.IsAuthenticated(SocialNetworkType.Local))
            OnAuthenticated(SocialNetworkType.Local);
        DelayedCalls.Run(ref _startPointer, StartTask);
    }

    protected override void OnDestroyed()
    {
        StoreScore();
        SocialNetworksManager.Authenticated -= _onAuthenticated;
        GameController.RoundFinished -= _onRoundFinished;
        if (_objectiveHandler is not null)
        {
            _objectiveHandler.ObjectiveAchieved -= _onObjectiveAchieved;
            _objectiveHandler.Activate(false);
        }
        DelayedCalls.Stop(ref _dataRequestPointer);
        DelayedCalls.Stop(ref _startPointer);
    }

    private System.Collections.IEnumerator StartTask()
    {
        yield return Wait.Seconds(StartDelay);
        if (SocialNetworksManager.IsAuthenticated(SocialNetworkType.Local))
            yield return null;
        CheckRouteThenUpdate();
    }

    private void OnAuthenticated(SocialNetworkType type)
    {
        if (type == SocialNetworkType.Local)
            CheckRouteThenUpdate();
    }

    private void CheckRouteThenUpdate() => Client.Instance?.CheckRoute(_ => TryToUpdateCurrentTournamentData(true));

    public void TryToUpdateCurrentTournamentData(bool isFull)
    {
        var full = isFull || !GameData.Tournaments.HasFullTournamentsData;
        Client.Instance?.GetTournamentsInformation(full, _onInformation);
    }

    public void TryToDoubleReward(Action<bool>? callback)
    {
        var previous = GameData.Tournaments.Previous;
        if (previous is null || Client.Instance is not { } client)
        {
            callback.SafeInvoke(false);
            return;
        }
        client.DoubleReward(previous.TournamentId, response =>
        {
            if (response?.TournamentPlayerData is not { } data)
            {
                callback.SafeInvoke(false);
                return;
            }
            GameData.Tournaments.Previous = data;
            callback.SafeInvoke(true);
            DataUpdated.SafeInvoke();
        });
    }

    protected override void OnAppPaused(bool paused)
    {
        if (paused)
            StoreScore();
    }

    protected override void OnAppQuitting() => StoreScore();

    /// <summary>The local score with the points not yet written to the player data.</summary>
    public int LocalScore => (int)GameData.Tournaments.LocalScore + _unstoredPoints;

    private void StoreScore()
    {
        if (_unstoredPoints == 0)
            return;
        GameData.Tournaments.LocalScore = new SecureInt32(LocalScore);
        _unstoredPoints = 0;
    }

    // Runs every frame: optimized at its first call, not at the runtime's tier-up, which waits while new code
    // keeps running (most of a 36,000-frame game).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnFrame()
    {
        _remainingTime -= Runtime!.Clock.DeltaTime;
        if (_currentTournamentData is not { } current)
            return;
        if (_remainingTime < 0f && _hasNewData)
            ReportScore(current);
        if (UnbiasedTime.UtcNow > current.FinishDateTime)
        {
            DropRecords();
            TryToUpdateCurrentTournamentData(true);
            DataUpdated.SafeInvoke();
        }
    }

    private void ReportScore(TournamentPlayerData current)
    {
        // The wire carries 16 bits: a longer run reports the most it can.
        StoreScore();
        // On disk before the server can take it: a kill after the server kept a score must not leave
        // the player's store below it, or the next points up to it would count for nothing.
        PrefsStore.Save();
        var score = (short)Math.Clamp((int)GameData.Tournaments.LocalScore, 0, short.MaxValue);
        HasNewData = false;
        var tournamentId = current.TournamentId;
        Client.Instance?.SetTournamentScore(tournamentId, GameData.Tournaments.CharacterId, score, _onScoreReported ??= OnScoreReported);
        _reportedTournament = tournamentId;
        _reportedScore = score;
        _remainingTime = current.ObjectiveId == 0 ? FirstObjectiveReportPeriod : _updatePeriod;
    }

    private void OnScoreReported(bool isSent)
    {
        if (!isSent)
        {
            HasNewData = true;
            return;
        }
        ScoreReported.SafeInvoke(_reportedTournament, _reportedScore);
    }

    private void DropRecords()
    {
        GameData.Tournaments.Previous = null;
        GameData.Tournaments.Current = null;
        _currentTournamentData = null;
    }

    private void OnTournamentsInformationReceived(GetTournamentInfoResponseModel? response)
    {
        if (response?.CurrentTournament is not { } current)
            return;
#pragma warning disable RS0030 // the server's deadline is on the device clock until it is stored
        var remaining = current.FinishDateTime - DateTime.UtcNow;
#pragma warning restore RS0030
        var hasPrevious = response.PreviousTournament is not null || GameData.Tournaments.Previous is not null;
        var hasEnded = UnbiasedTime.UtcNow > UnbiasedTime.UtcNow + remaining;
        // A server that never finished a tournament has no previous one to send: after a few tries
        // the player joins the running one instead of waiting for it to end.
        if (hasEnded || (!hasPrevious && _retriesWithoutPrevious < MaxRetriesWithoutPrevious))
        {
            if (!hasEnded)
                _retriesWithoutPrevious++;
            DelayedCalls.AfterSeconds(ref _dataRequestPointer, FullDataResendPeriod, _retryRequest ??= () => TryToUpdateCurrentTournamentData(true));
            return;
        }
        _retriesWithoutPrevious = 0;
        var isSameTournament = _currentTournamentData is { } held && held.TournamentId == current.TournamentId;
        var objectiveChanged = !isSameTournament || _currentTournamentData!.ObjectiveId != current.ObjectiveId;
        StoreScore();
        GameData.Tournaments.Current = current;
        _currentTournamentData = GameData.Tournaments.Current;
        RebuildObjectiveHandler(objectiveChanged);

        if (response.PreviousTournament is { } previous)
            GameData.Tournaments.Previous = previous;
        if (response.LeagueRewards is { } rewards)
            GameData.Tournaments.LeagueRewards = rewards;
        if (response.TopResultData is { Length: 2 } top)
        {
            GameData.Tournaments.TopPlace = top[0];
            GameData.Tournaments.TopLeague = top[1];
        }
        GameData.Resources.Trophies.Value = response.TotalTrophies;
        DataUpdated.SafeInvoke();
    }

    private void RebuildObjectiveHandler(bool clearLocalData)
    {
        if (_currentTournamentData is not { } current)
            return;
        var objective = TournamentSettngs.GetObjectiveData(current.ObjectiveId);
        if (objective is null)
            return;
        if (clearLocalData)
        {
            // A tournament this device did not count starts from what the server already holds for the player.
            _unstoredPoints = 0;
            GameData.Tournaments.LocalScore = new SecureInt32(OwnServerScore(current));
            GameData.Tournaments.CharacterId = 0;
            GameData.Tournaments.HasNewData = false;
        }
        if (_objectiveHandler is not null)
        {
            _objectiveHandler.ObjectiveAchieved -= _onObjectiveAchieved;
            _objectiveHandler.Activate(false);
        }
        HasNewData = GameData.Tournaments.HasNewData;
        _objectiveHandler = ObjectiveHandlersFactory.Create(objective);
        if (_objectiveHandler is null)
            return;
        _objectiveHandler.Activate(true);
        _objectiveHandler.ObjectiveAchieved += _onObjectiveAchieved ??= OnObjectiveAchieved;
    }

    private static int OwnServerScore(TournamentPlayerData data) =>
        data.PlayerIndex >= 0 && data.PlayerIndex < data.Results.Length && data.Results[data.PlayerIndex] is { } own ? Math.Max(0, (int)own.Score) : 0;

    private void OnObjectiveAchieved()
    {
        _unstoredPoints++;
        var character = GameController.PlayerCharacter.IsAlive() ? (byte)GameController.PlayerCharacter!.SerializationIndex : (byte)0;
        if (GameData.Tournaments.CharacterId != character)
            GameData.Tournaments.CharacterId = character;
        if (!_hasNewData)
            HasNewData = true;
    }
}
