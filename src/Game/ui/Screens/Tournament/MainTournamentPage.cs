/*
 * Fills the summary of the player's tournament standing and keeps a looping show of random
 * characters running beside it. While enabled, it redraws through Refresh whenever
 * TournamentManager raises DataUpdated, and CycleCharacters re-arms itself through a delayed call.
 * Refresh shows the loading object and stops early until the data it needs is there. The sprites
 * are collected once in OnCreated, so the loop depends on that having run first. OnDisabled undoes
 * the subscriptions and stops the loop.
 */
using Korvane.Engine;
using Korvane.LockedChests;
using Korvane.Objectives.Tournaments;
using Korvane.UI.Components;

namespace Korvane.UI.Screens.Tournament;

/// <summary>
/// The tournaments page's summary: trophies, best league and place, the current and previous task,
/// the previous reward and the time left, with the tournament chest's characters on a loop.
/// </summary>
public class MainTournamentPage : Behaviour
{
    public const string ShowCharactersTrigger = "ShowCharacters";

    [Data] private Label? _trophiesCount;
    [Data] private SceneObject? _topPlaceContainer;
    [Data] private Label? _topPlaceNumber;
    [Data] private SceneObject[] _leagues = [];
    [Data] private TextLocalizator? _currentTask;
    [Data] private TextLocalizator? _previousTask;
    [Data] private TimeoutComponent? _timeout;
    [Data] private TextLocalizator? _previousTournamentReward;
    [Data] private ButtonComponent? _openChestsWindowButton;
    [Data] private ButtonComponent? _openCurrentTournamentButton;
    [Data] private ButtonComponent? _openPreviousTournamentButton;
    [Data] private ToggleComponent? _currentTournamentToggle;
    [Data] private ToggleComponent? _previousTournamentToggle;
    [Data] private Image[] _characters = [];
    [Data] private Animator? _charactersAnimator;
    [Data] private float _animationLoopTime = 4f;
    [Data] private SceneObject? _loadingData;

    private readonly List<Sprite> _tournamentCharactersSprites = [];
    /// <summary>
    /// Working copy of the sprites, refilled on each cycle and emptied as images take from it, so
    /// the full list stays intact.
    /// </summary>
    private readonly List<Sprite> _draw = [];
    private DelayedCallHandle _delayedCall;
    /// <summary>
    /// The handlers are kept in fields so that OnDisabled removes the same delegates OnEnabled
    /// added, and enabling again reuses them.
    /// </summary>
    private Action<ButtonComponent>? _onChests;
    private Action<ButtonComponent>? _onCurrent;
    private Action<ButtonComponent>? _onPrevious;
    private Action? _onDataUpdated;
    private Action? _cycle;

    public SceneObject? LoadingData => _loadingData;

    protected override void OnCreated()
    {
        // Without a tournament chest the sprite list stays empty, and CycleCharacters then hides
        // the images.
        if (LockedChestsDescriptions.Get(LockedChestRarity.Tournament) is not { } chest)
            return;
        foreach (var character in chest.Characters)
            if (character.PreviewSprite is { } sprite)
                _tournamentCharactersSprites.Add(sprite);
    }

    protected override void OnEnabled()
    {
        ButtonComponent.Subscribe(_openChestsWindowButton, _onChests ??= _ => OpenChestWindow());
        ButtonComponent.Subscribe(_openCurrentTournamentButton, _onCurrent ??= _ => SwitchOn(_currentTournamentToggle));
        ButtonComponent.Subscribe(_openPreviousTournamentButton, _onPrevious ??= _ => SwitchOn(_previousTournamentToggle));
        // Subscribing comes before the direct Refresh, which covers data that arrived while the
        // page was disabled.
        TournamentManager.DataUpdated += _onDataUpdated ??= Refresh;
        Refresh();
        CycleCharacters();
    }

    protected override void OnDisabled()
    {
        ButtonComponent.Unsubscribe(_openChestsWindowButton, _onChests);
        ButtonComponent.Unsubscribe(_openCurrentTournamentButton, _onCurrent);
        ButtonComponent.Unsubscribe(_openPreviousTournamentButton, _onPrevious);
        TournamentManager.DataUpdated -= _onDataUpdated;
        // The cycle schedules itself again on each run, so without this stop it would go on while
        // the page is disabled.
        DelayedCalls.Stop(ref _delayedCall);
    }

    private static void OpenChestWindow()
    {
        if (LockedChestsDescriptions.Get(LockedChestRarity.Tournament) is { } chest)
            WindowsManager.ChestWindow.DisplayOccupiedState(chest, null, null);
    }

    /// <summary>
    /// Only sets the toggle's state; opening the tab is left to whatever reacts to that toggle.
    /// </summary>
    private static void SwitchOn(ToggleComponent? toggle)
    {
        if (toggle is not null)
            toggle.State.Value = true;
    }

    public void Refresh()
    {
        var current = GameData.Tournaments.Current;
        // A previous record nobody played (a server's before its first tournament ended) has no task to show.
        var previous = GameData.Tournaments.Previous is { Results.Length: > 0 } played ? played : null;
        var currentObjective = current is null ? null : TournamentSettngs.GetObjectiveData(current.ObjectiveId);
        // A server that never finished a tournament sends none: the page shows without its previous task.
        var previousObjective = previous is null ? null : TournamentSettngs.GetObjectiveData(previous.ObjectiveId);
        // A missing previous tournament is acceptable, but a previous one whose objective can't be
        // found counts as still loading, just like a missing current tournament or objective. The
        // early return leaves the labels as they were, and a later DataUpdated tries again.
        if (current is null || currentObjective is null || (previous is not null && previousObjective is null))
        {
            _loadingData?.SetActive(true);
            return;
        }
        _loadingData?.SetActive(false);
        if (_trophiesCount is not null)
            _trophiesCount.Text = Money.ToString(GameData.Resources.Trophies.Value, ResourceType.Trophies);
        var topLeague = GameData.Tournaments.TopLeague;
        // TopLeague is used directly as an index into the icons, so at most one is on, and a value
        // outside the array turns them all off.
        for (var i = 0; i < _leagues.Length; i++)
            _leagues[i]?.SetActive(i == topLeague);
        var topPlace = GameData.Tournaments.TopPlace;
        if (_topPlaceNumber is not null)
            _topPlaceNumber.Text = topPlace.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A negative place means there is none to show; the label is filled regardless, but its
        // container stays hidden.
        _topPlaceContainer?.SetActive(topPlace >= 0);
        _currentTask?.SetLocalizationKey(currentObjective.Title);
        if (_previousTask is not null)
        {
            // The task's block (its caption with it) goes while there is no previous tournament.
            var block = _previousTask.SceneObject.Transform.Parent?.SceneObject ?? _previousTask.SceneObject;
            block.SetActive(previousObjective is not null);
            if (previousObjective is not null)
                _previousTask.SetLocalizationKey(previousObjective.Title);
        }
        if (_previousTournamentReward is not null)
        {
            // No previous tournament counts as a reward of 0, which hides the line, so its text is
            // only set for a positive amount.
            var reward = previous?.PlayerReward ?? 0;
            _previousTournamentReward.SceneObject.SetActive(reward > 0);
            if (reward > 0)
                _previousTournamentReward.SetParams(reward);
        }
        if (_timeout is not null)
            _timeout.TargetDatetime = current.FinishDateTime;
    }

    // Each image gets a different character; with fewer characters than images the rest stay hidden.
    private void CycleCharacters()
    {
        // Drawing without replacement keeps the characters apart: with five sprites and three
        // images, the picks come from five, then four, then three.
        _draw.Clear();
        _draw.AddRange(_tournamentCharactersSprites);
        foreach (var image in _characters)
        {
            if (image is null)
                continue;
            if (_draw.Count == 0)
            {
                image.SceneObject.SetActive(false);
                continue;
            }
            var pick = GameRandom.Range(0, _draw.Count);
            image.Sprite = _draw[pick];
            _draw.RemoveAt(pick);
            // The size has to follow the sprite just assigned; otherwise the image would keep the
            // proportions of the character before it.
            image.SetNativeSize();
            image.SceneObject.SetActive(true);
        }
        _charactersAnimator?.SetTrigger(ShowCharactersTrigger);
        // Reusing the same handle and delegate lets OnDisabled cancel whichever run is pending.
        DelayedCalls.AfterSeconds(ref _delayedCall, _animationLoopTime, _cycle ??= CycleCharacters);
    }
}
