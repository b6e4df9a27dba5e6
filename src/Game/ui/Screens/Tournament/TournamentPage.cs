/*
 * Shows the player's data for whichever of two tournaments has its tab toggle on. Enabling the
 * page subscribes it to TournamentManager.DataUpdated and to the league toggles, then calls
 * Refresh, which picks the data and fills the labels, the time left and the leaderboard. Clicking
 * a league takes a shorter path: only the leaderboard is redrawn, from the data the last Refresh
 * stored, and LeagueSwitched is raised. Toggles start at league 1, so toggle index and league
 * index differ by one throughout.
 */
using Assets.Scripts.Extentions;
using Assets.Scripts.Services.SocialNetworking;
using Korvane.Engine;
using Korvane.Objectives;
using Korvane.Objectives.Tournaments;
using Korvane.UI.Components;
using ServerSharedCode.Tournaments;

namespace Korvane.UI.Screens.Tournament;

/// <summary>
/// One tournament by league, shared by the current and previous tabs: the league toggles with their
/// thresholds, the task, the time left and the selected league's leaderboard. No toggle is league 0.
/// </summary>
public class TournamentPage : Behaviour
{
    [Data] private ToggleComponent? _previousToggle;
    [Data] private ToggleComponent? _currentToggle;
    [Data] private TextLocalizator? _taskLabel;
    [Data] private TimeoutComponent? _timeoutLabel;
    [Data] private ToggleGroupComponent? _leagueGroup;
    [Data] private ToggleComponent[] _leagueToggles = [];
    [Data] private Label[] _leagueThresholdLabels = [];
    [Data] private TournamentLeaderboard? _tournamentLeaderboard;
    [Data] private SceneObject? _loadingData;

    private TournamentPlayerData? _tournamentPlayerData;
    private ObjectiveData? _objectiveData;
    private Action? _onDataUpdated;
    private Action<ToggleComponent?>? _onToggleActivated;

    public event Action? LeagueSwitched;

    public TournamentPlayerData? TournamentPlayerData => _tournamentPlayerData;

    public TournamentLeaderboard? Leaderboard => _tournamentLeaderboard;

    /// <summary>
    /// Reads the first toggle that is on, or -1 when none is. Writing an index outside the array,
    /// -1 included, passes null to the group, which stands for league 0.
    /// </summary>
    public int SelectedLeagueToggleIndex
    {
        get
        {
            for (var i = 0; i < _leagueToggles.Length; i++)
                if (_leagueToggles[i].State.Value)
                    return i;
            return -1;
        }
        set => _leagueGroup?.ActivateToggle(value >= 0 && value < _leagueToggles.Length ? _leagueToggles[value] : null);
    }

    protected override void OnEnabled()
    {
        // The delegate is kept in a field so that OnDisabled removes the same one and enabling
        // again creates no new one.
        TournamentManager.DataUpdated += _onDataUpdated ??= Refresh;
        if (_leagueGroup is not null)
            _leagueGroup.ToggleActivated += _onToggleActivated ??= OnLeagueToggleActivated;
        Refresh();
    }

    protected override void OnDisabled()
    {
        TournamentManager.DataUpdated -= _onDataUpdated;
        if (_leagueGroup is not null)
            _leagueGroup.ToggleActivated -= _onToggleActivated;
    }

    public void Refresh()
    {
        // Held so that the league of the data shown until now can be compared with the new one
        // below.
        var shownBefore = _tournamentPlayerData;
        if (_currentToggle is { } current && current.State.Value)
            _tournamentPlayerData = GameData.Tournaments.Current;
        else if (_previousToggle is { } previous && previous.State.Value)
            _tournamentPlayerData = GameData.Tournaments.Previous;
        else
            return;
        // With neither tab on, the method has already returned and the earlier data stays in
        // place.
        var data = _tournamentPlayerData;
        _objectiveData = data is null ? null : TournamentSettngs.GetObjectiveData(data.ObjectiveId);
        if (data is null || _objectiveData is null)
        {
            _loadingData?.SetActive(true);
            return;
        }
        _loadingData?.SetActive(false);
        // The player's own league is selected only on first data or when the league differs, so a
        // plain update keeps the league the player is browsing. League 3 selects toggle 2; league
        // 0 gives -1, no toggle.
        var league = data.GetPlayerLeagueIndex();
        if (shownBefore is null || shownBefore.GetPlayerLeagueIndex() != league)
            SelectedLeagueToggleIndex = league - 1;
        _taskLabel?.SetLocalizationKey(_objectiveData.Title);
        // Label i belongs to league i + 1: with four thresholds, labels 0 to 2 show entries 1 to
        // 3, and a fourth label is blanked.
        var thresholds = data.LeagueThresholds;
        for (var i = 0; i < _leagueThresholdLabels.Length; i++)
            if (_leagueThresholdLabels[i] is { } label)
                label.Text = i + 1 < thresholds.Length ? thresholds[i + 1].ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        if (_tournamentLeaderboard is not null)
        {
            var signedIn = SocialNetworksManager.IsAuthenticated(SocialNetworkType.Local);
            _tournamentLeaderboard.SceneObject.SetActive(signedIn);
            if (signedIn)
                _tournamentLeaderboard.Display(data, SelectedLeagueToggleIndex);
        }
        if (_timeoutLabel is not null)
            _timeoutLabel.TargetDatetime = data.FinishDateTime;
    }

    private void OnLeagueToggleActivated(ToggleComponent? toggle)
    {
        // A toggle can change before any tournament data has been stored; there is then nothing to
        // draw and no switch to announce.
        if (_tournamentPlayerData is null)
            return;
        _tournamentLeaderboard?.Display(_tournamentPlayerData, SelectedLeagueToggleIndex);
        LeagueSwitched.SafeInvoke();
    }
}
