/*
 * Shows the winners of the league selected on the tournament page together with the player's own
 * result in the finished tournament. On enabling it refreshes the page, picks a starting league
 * and draws once, then redraws on LeagueSwitched until disabled. OnLeagueSwitched cuts the
 * league's first entries out of the shared results array, and ShowPlayerResult fills the player's
 * part, which does not depend on the selected toggle. The double-reward button only opens the
 * confirmation window, which handles the purchase.
 */
using Assets.Scripts.Extentions;
using Korvane.Engine;
using Korvane.UI.Components;

namespace Korvane.UI.Screens.Tournament;

/// <summary>The finished tournament's tab: the selected league's winners and the player's result, with the double-reward booster.</summary>
public class PreviousTournamentContent : Behaviour
{
    [Data] private TournamentPage? _tournamentPage;
    [Data] private PlayerRecord[] _winners = [];
    [Data] private SceneObject? _playerResult;
    [Data] private SceneObject? _leagueResults;
    [Data] private Label? _playerScoreLabel;
    [Data] private SceneObject[] _playerLeagueIcons = [];
    [Data] private Label? _playerPositionLabel;
    [Data] private Label? _playerRewardLabel;
    [Data] private ButtonComponent? _doubleRewardButton;
    [Data] private TournamentBoosterConfirmation? _boosterConfirmation;

    private Action? _onLeagueSwitched;
    private Action<ButtonComponent>? _onDoubleReward;

    // The window lives with the other windows; the editor may leave the reference out.
    private TournamentBoosterConfirmation? BoosterConfirmation =>
        _boosterConfirmation.IsAlive() ? _boosterConfirmation : _boosterConfirmation = Runtime?.FindFirst<TournamentBoosterConfirmation>(includeInactive: true);

    protected override void OnEnabled()
    {
        _tournamentPage?.Refresh();
        if (GameData.Tournaments.Previous is { } previous && _tournamentPage is not null)
        {
            var league = previous.GetPlayerLeagueIndex();
            // Toggle indexes are one below league numbers, so league 2 selects toggle 1. A player
            // without a league starts on toggle 2, which is league 3.
            _tournamentPage.SelectedLeagueToggleIndex = league == 0 ? 2 : league - 1;
        }
        // Draws directly before subscribing, so the selection made above can't trigger a second
        // draw through this handler.
        OnLeagueSwitched();
        if (_tournamentPage is not null)
            _tournamentPage.LeagueSwitched += _onLeagueSwitched ??= OnLeagueSwitched;
        ButtonComponent.Subscribe(_doubleRewardButton, _onDoubleReward ??= _ => BoosterConfirmation?.Show());
    }

    protected override void OnDisabled()
    {
        if (_tournamentPage is not null)
            _tournamentPage.LeagueSwitched -= _onLeagueSwitched;
        ButtonComponent.Unsubscribe(_doubleRewardButton, _onDoubleReward);
    }

    private void OnLeagueSwitched()
    {
        if (_tournamentPage is null || GameData.Tournaments.Previous is not { } previous)
            return;
        var toggleIndex = _tournamentPage.SelectedLeagueToggleIndex;
        if (toggleIndex < 0)
            return;
        var league = toggleIndex + 1;
        var results = previous.Results;
        var start = previous.GetLeagueResultsStarter(league);
        // A league ends where scores fall below its threshold; a league number past the end of the
        // array has no lower limit.
        var lowest = league < previous.LeagueThresholds.Length ? previous.LeagueThresholds[league] : int.MinValue;
        for (var i = 0; i < _winners.Length; i++)
        {
            var b = start + i;
            // Results of lower leagues follow in the same array, so the score is checked as well
            // as the index. With a threshold of 100 and scores 450, 120 and 80 from the start, two
            // winners show and the third record is hidden.
            var shown = b < results.Length && results[b].Score >= lowest;
            _winners[i].SceneObject.SetActive(shown);
            if (!shown)
                continue;
            _winners[i].CharacterIcon = GameSettings.GetCharacterIconByIndex(results[b].CharacterId);
            _winners[i].Username = results[b].Username;
        }
        ShowPlayerResult(previous);
    }

    private void ShowPlayerResult(ServerSharedCode.Tournaments.TournamentPlayerData previous)
    {
        // A PlayerIndex outside the results means the player has no entry, and the whole result
        // block is hidden.
        var hasEntry = previous.PlayerIndex >= 0 && previous.PlayerIndex < previous.Results.Length;
        _playerResult?.SetActive(hasEntry);
        if (!hasEntry)
            return;
        if (_playerScoreLabel is not null)
            _playerScoreLabel.Text = previous.Results[previous.PlayerIndex].Score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var league = previous.GetPlayerLeagueIndex();
        // League 0 pays no league result: the score above stays visible, but position, reward,
        // icon and booster are skipped.
        _leagueResults?.SetActive(league >= 1);
        if (league < 1)
            return;
        if (_doubleRewardButton is not null)
        {
            // The booster can be applied once per tournament, so the offer goes when the record
            // already has it.
            if (previous.HasBooster)
                _doubleRewardButton.Hide(true, null);
            else
                _doubleRewardButton.Show();
        }
        if (_playerPositionLabel is not null)
            _playerPositionLabel.Text = previous.PlayerPosition.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_playerRewardLabel is not null)
            _playerRewardLabel.Text = Money.ToString(previous.PlayerReward, ResourceType.Trophies);
        // The icons begin with league 1, so icon 0 lights up for league 1.
        for (var i = 0; i < _playerLeagueIcons.Length; i++)
            _playerLeagueIcons[i]?.SetActive(i + 1 == league);
    }
}
