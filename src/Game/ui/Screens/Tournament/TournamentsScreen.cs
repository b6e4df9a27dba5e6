using Korvane.Engine;
using Korvane.Objectives.Tournaments;
using Korvane.UI.Components;

namespace Korvane.UI.Screens.Tournament;

/// <summary>The tournaments page: its main page and the current and previous tournament's tabs.</summary>
public class TournamentsScreen : Screen
{
    [Data] private TournamentManager? _tournamentManager;
    [Data] private TabGroupComponent? _tabGroup;
    [Data] private ToggleComponent? _mainTabToggle;
    [Data] private ToggleComponent? _previousTabToggle;

    public static bool WasDisplayed { get; set; }

    public override ScreenName ScreenName => ScreenName.Tournament;

    public TabGroupComponent? TabGroup => _tabGroup;

    public ToggleComponent? MainTabToggle => _mainTabToggle;

    public ToggleComponent? PreviousTabToggle => _previousTabToggle;

    /// <summary>The scene's manager; the page finds it when the editor left the reference out.</summary>
    public TournamentManager? TournamentManager => _tournamentManager.IsAlive() ? _tournamentManager : _tournamentManager = Runtime?.FindFirst<TournamentManager>();

    public override void Show()
    {
        base.Show();
        if (_tabGroup is not null)
        {
            var active = _tabGroup.ActiveToggle;
            if (active is null || ReferenceEquals(active, _previousTabToggle))
                _tabGroup.ActivateToggle(_mainTabToggle);
        }
        TournamentManager?.TryToUpdateCurrentTournamentData(false);
        WasDisplayed = true;
    }
}
