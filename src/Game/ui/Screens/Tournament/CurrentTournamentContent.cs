/*
 * Draws the trophies one league of the running tournament pays, following the league toggle
 * selected on the tournament page. On enabling it refreshes that page, selects the player's own
 * league, draws once and then redraws on LeagueSwitched until it is disabled. OnLeagueSwitched
 * sorts the reward keys, which are zero-based places, and spreads them over the fixed labels, the
 * rows supplied by AdditionalRow and the guaranteed reward. A toggle index of -1 stands for no
 * league selected and takes a separate, shorter path.
 */
using Assets.Scripts.Extentions;
using Assets.Scripts.Services.SocialNetworking;
using Korvane.Engine;
using Korvane.UI.Components;

namespace Korvane.UI.Screens.Tournament;

/// <summary>The running tournament's tab: its page and the trophies the selected league pays by place.</summary>
public class CurrentTournamentContent : Behaviour
{
    [Data] private TournamentPage? _tournamentPage;
    [Data] private ButtonComponent? _backLeagueButton;
    [Data] private Label[] _mainRewards = [];
    [Data] private RectTransform? _additionalRewardsContainter;
    [Data] private TournamentAdditionalReward? _additionalRewardTemplate;
    [Data] private TextLocalizator? _noLeagueReward;
    [Data] private Label? _guaranteedReward;
    [Data] private SceneObject? _authenticationBox;

    /// <summary>
    /// Rows are created on demand and then kept: a league with fewer ranges hides the surplus
    /// instead of destroying it.
    /// </summary>
    private readonly List<TournamentAdditionalReward> _additionalRewards = [];
    private readonly List<int> _keys = [];
    private Action<ButtonComponent>? _onBack;
    private Action? _onLeagueSwitched;

    public IReadOnlyList<TournamentAdditionalReward> AdditionalRewards => _additionalRewards;

    protected override void OnEnabled()
    {
        _tournamentPage?.Refresh();
        _authenticationBox?.SetActive(!SocialNetworksManager.IsAuthenticated(SocialNetworkType.Local));
        // Toggles start at league 1, so league 2 selects toggle 1, and a player in league 0 gets
        // -1, no selection.
        if (GameData.Tournaments.Current is { } current && _tournamentPage is not null)
            _tournamentPage.SelectedLeagueToggleIndex = current.GetPlayerLeagueIndex() - 1;
        OnLeagueSwitched();
        ButtonComponent.Subscribe(_backLeagueButton, _onBack ??= _ => { if (_tournamentPage is not null) _tournamentPage.SelectedLeagueToggleIndex = -1; });
        if (_tournamentPage is not null)
            _tournamentPage.LeagueSwitched += _onLeagueSwitched ??= OnLeagueSwitched;
    }

    protected override void OnDisabled()
    {
        _backLeagueButton?.Hide(true, null);
        ButtonComponent.Unsubscribe(_backLeagueButton, _onBack);
        if (_tournamentPage is not null)
            _tournamentPage.LeagueSwitched -= _onLeagueSwitched;
    }

    private void OnLeagueSwitched()
    {
        if (GameData.Tournaments.Current is not { } current || _tournamentPage is null)
            return;
        var toggleIndex = _tournamentPage.SelectedLeagueToggleIndex;
        var leagues = GameData.Tournaments.LeagueRewards;
        // Clamping maps -1 to the first league, whose last reward feeds the no-league text below.
        // The array needs at least one entry, or Math.Clamp throws.
        var rewards = leagues[Math.Clamp(toggleIndex, 0, leagues.Length - 1)];
        _keys.Clear();
        _keys.AddRange(rewards.Keys);
        _keys.Sort();
        var last = _keys.Count > 0 ? rewards[_keys[^1]] : 0;
        if (toggleIndex < 0)
        {
            var threshold = current.LeagueThresholds.Length > 1 ? current.LeagueThresholds[1] : 0;
            _noLeagueReward?.SetParams(threshold, last);
            _backLeagueButton?.Hide(true, null);
            return;
        }
        // Only a player without a league has the no-league view to go back to; the button's
        // handler sets the index to -1 again.
        if (current.GetPlayerLeagueIndex() == 0)
            _backLeagueButton?.Show();
        for (var k = 0; k < _mainRewards.Length; k++)
            if (_mainRewards[k] is { } label && rewards.TryGetValue(k, out var trophies))
                label.Text = Money.ToString(trophies, ResourceType.Trophies);
        var n = _mainRewards.Length;
        var j = 0;
        // Each row spans one key up to the next. With three labels and keys 0, 1, 2, 3, 10, 50 the
        // rows read 4 to 10 and 11 to 50, while key 50 is left to the guaranteed reward. This
        // counts on the labels' places being the first keys.
        for (; n + j < _keys.Count - 1; j++)
        {
            var row = AdditionalRow(j);
            if (row is null)
                break;
            row.SetData(_keys[n + j], _keys[n + j + 1], rewards[_keys[n + j]]);
            row.SceneObject.SetActive(true);
        }
        for (; j < _additionalRewards.Count; j++)
            _additionalRewards[j].SceneObject.SetActive(false);
        if (_guaranteedReward is not null)
        {
            _guaranteedReward.Text = Money.ToString(last, ResourceType.Trophies);
            // Rows may just have been added, so the guaranteed reward's parent is moved behind its
            // siblings again.
            _guaranteedReward.SceneObject.Transform.Parent?.SetAsLastSibling();
        }
    }

    private TournamentAdditionalReward? AdditionalRow(int index)
    {
        while (_additionalRewards.Count <= index)
        {
            if (_additionalRewardTemplate is null || _additionalRewardsContainter is null)
                return null;
            _additionalRewards.Add(Runtime!.Instantiate(_additionalRewardTemplate.SceneObject, _additionalRewardsContainter.SceneObject.Transform).GetComponent<TournamentAdditionalReward>()!);
        }
        return _additionalRewards[index];
    }
}
