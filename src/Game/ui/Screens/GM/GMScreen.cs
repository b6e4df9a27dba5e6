/*
 * Holds references to the inputs and buttons of a debug page and exposes them as one ordered list.
 * Nothing here assigns the fields or subscribes to a button, so the only logic is the list itself
 * and the page's screen name. A reader of DebugControls gets the components as they stand at that
 * moment, nulls included.
 */
using Korvane.Engine;
using Korvane.UI.Screens;

namespace Korvane.UI.Screens.GM;

/// <summary>
/// The debug page. Nothing in the game opens it (its start-page button is never shown), and its fields
/// and buttons have no action behind them.
/// </summary>
public sealed class GMScreen : Screen
{
    /// <summary>
    /// No code here sets these fields, so any of them may be null. A field added here reaches
    /// readers of the page only once it is also placed in DebugControls, at the position its order
    /// calls for.
    /// </summary>
    [Data] private ButtonComponent? _adventuresPortalButton;
    [Data] private ButtonComponent? _dailyRewardGiftButton;
    [Data] private Label? _crownRewardInput;
    [Data] private ButtonComponent? _crownRewardButton;
    [Data] private ButtonComponent? _towerShardButton;
    [Data] private ButtonComponent? _helmetRewardVideoButton;
    [Data] private ButtonComponent? _nextDayReminderButton;
    [Data] private ButtonComponent? _adsTestSuiteButton;
    [Data] private ButtonComponent? _unlockAllCharactersButton;
    [Data] private Label? _rewardVideoNumberInput;
    [Data] private ButtonComponent? _rewardVideoNumberButton;
    [Data] private ButtonComponent? _unlockFollowerNowButton;
    [Data] private ButtonComponent? _openChestButton;
    [Data] private Label? _authenticationTimeInput;
    [Data] private ButtonComponent? _authenticationTimeButton;
    [Data] private Label? _noPlayMorningHoursInput;
    [Data] private Label? _noPlayEveningHoursInput;
    [Data] private ButtonComponent? _noPlayHoursButton;
    [Data] private ButtonComponent? _resetCountersButton;

    /// <summary>
    /// The key this page goes by among screens. DebugControls below builds a new list on each read,
    /// so a caller that loops over it should keep the result rather than ask again for each index.
    /// </summary>
    public override ScreenName ScreenName => ScreenName.GM;

    /// <summary>The debug fields and buttons, in page order.</summary>
    public IReadOnlyList<Component?> DebugControls =>
    [
        _adventuresPortalButton,
        _dailyRewardGiftButton,
        _crownRewardInput,
        _crownRewardButton,
        _towerShardButton,
        _helmetRewardVideoButton,
        _nextDayReminderButton,
        _adsTestSuiteButton,
        _unlockAllCharactersButton,
        _rewardVideoNumberInput,
        _rewardVideoNumberButton,
        _unlockFollowerNowButton,
        _openChestButton,
        _authenticationTimeInput,
        _authenticationTimeButton,
        _noPlayMorningHoursInput,
        _noPlayEveningHoursInput,
        _noPlayHoursButton,
        _resetCountersButton,
    ];
}
