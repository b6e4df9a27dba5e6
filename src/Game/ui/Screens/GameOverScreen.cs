/*
 * Runs the end of a round in two stages. Show applies the score, may divert to the quests page,
 * schedules ShowCoreElements after a short delay and then lets ShowOffer choose what else appears.
 * ShowCoreElements brings in the footer, restart button and highscore, and everything can be taken
 * away again by HideAllShownElements. One delayed-call handle is shared by Show, ShowOffer and
 * Hide, so that leaving the page can stop the pending stage. Button handlers are attached while
 * the page is enabled, and two of them leave through GameController's GameReset.
 */
using Assets.Scripts.Services.SocialNetworking;
using System.Globalization;
using Korvane.Engine;
using Korvane.Objectives.Quests;
using Korvane.Services.Ads;
using Korvane.UI.Components;
using Korvane.UI.Windows;

namespace Korvane.UI.Screens;

/// <summary>
/// The page after a round: applies the score, shows the restart button and the round's extras after
/// a short pause, and from the sixth session on at most one offer per showing, drawn in a fixed order
/// of conditions and dice. Restart resets the round, which leads back to the start page.
/// </summary>
public class GameOverScreen : Screen
{
    public const string AdChestTag = "AdChest";
    public const float CoreElementsDelay = 0.3f;
    /// <summary>
    /// Used when a daily offer or the ad button is shown, so that the restart button comes in later
    /// than with the usual 0.3 seconds and the offer has a moment alone.
    /// </summary>
    public const float LateCoreElementsDelay = 1f;
    /// <summary>
    /// The comparison is "fewer than", so session 5 gets neither offers, round progress nor
    /// highscore, and session 6 is the first that does.
    /// </summary>
    public const int OffersFromSession = 6;

    [Data] private Animator? _footerAnimator;
    [Data] private TextLocalizator? _highscoreLabel;
    [Data] private RoundProgress? _roundProgress;
    [Data] private BuyCharacterButton? _buyCharacterButton;
    [Data] private PremiumPackView[] _premiumPacks = [];
    [Data] private ButtonComponent? _rateButton;
    [Data] private FollowUsComponent? _followUsComponent;
    [Data] private TestDriveContainer? _testDriveContainer;
    [Data] private ScreenshotContainer? _deathScreenshotContainer;
    [Data] private DailyOfferComponent? _dailyOffer;
    [Data] private TimeoutButtonComponent? _kingRewardButton;
    [Data] private AdButtonComponent? _watchAdButton;
    [Data] private RecordVideoToggle? _recordVideoToggle;
    [Data] private SceneObject? _piggyBankBonusContainer;
    [Data] private Label? _piggyBankBonusLabel;
    [Data] private ButtonComponent? _atmosplayWindowButton;
    [Data] private ButtonComponent? _shareButton;
    [Data] private ButtonComponent? _restartButton;
    [Data] private ButtonComponent? _openLeaderboardsButton;
    [Data] private GameOverVideoComponent? _gameOverVideo;

    /// <summary>
    /// Shared by each scheduling of ShowCoreElements, which is why Hide needs to stop only this one
    /// handle.
    /// </summary>
    private DelayedCallHandle _showCoreElementsDelayedCall;
    /// <summary>
    /// Set once the death screenshot has been shown and not cleared in this class, so one instance
    /// of the page shows it at most once.
    /// </summary>
    private bool _wasDeathScreenshotShown;

    private Action? _showCoreElements;
    private Action<ButtonComponent>? _onShare, _onRestart, _onLeaderboards, _onRate, _onKingReward;
    private Action<Window>? _onShareWindowClosed;
    private Action? _onAtmosplayFail;

    public override ScreenName ScreenName => ScreenName.GameOver;

    public ButtonComponent? RestartButton => _restartButton;

    protected override void OnCreated()
    {
        base.OnCreated();
        // Made here because Show and ShowOffer pass this delegate to the delayed calls. It has to
        // exist before the first Show.
        _showCoreElements = ShowCoreElements;
        if (_watchAdButton is not null)
        {
            _watchAdButton.AdTag = AdChestTag;
            _watchAdButton.OnAdFinished = static () =>
            {
                // Pushes the next ad into the future on the same clock that ShowOffer compares
                // with, so the ad button stays away until GoldAdsPeriod has passed. It runs when
                // the ad has finished, not when the button is tapped.
                GameSettings.NextAdTime.Value = UnbiasedTime.UtcNow + GameSettings.GoldAdsPeriod;
                WindowsManager.AdRewardWindow.Show();
            };
        }
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // Handlers are created on first use and kept in fields, so that OnDisabled removes the
        // same delegates that were added here, however often the page is enabled.
        ButtonComponent.Subscribe(_shareButton, _onShare ??= ShareButtonOnClick);
        ButtonComponent.Subscribe(_restartButton, _onRestart ??= RestartButtonOnClick);
        ButtonComponent.Subscribe(_openLeaderboardsButton, _onLeaderboards ??= OpenLeaderboardsButtonOnClick);
        ButtonComponent.Subscribe(_rateButton, _onRate ??= RateButtonOnClick);
        ButtonComponent.Subscribe(_kingRewardButton, _onKingReward ??= KingRewardButtonOnClick);
        // The share button hides the page's elements before its window opens, so closing that
        // window runs the whole of Show again to bring them back. Anything added to Show therefore
        // also runs on this path. The lambda has to be kept in its field, as a second one written
        // in OnDisabled would not match it.
        WindowsManager.ShareScreenshotWindow.Closed += _onShareWindowClosed ??= _ => Show();
        AtmosplayAdManager.AtmosplayWindowFailToShow += _onAtmosplayFail ??= () => _atmosplayWindowButton?.Hide(false, null);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        ButtonComponent.Unsubscribe(_shareButton, _onShare);
        ButtonComponent.Unsubscribe(_restartButton, _onRestart);
        ButtonComponent.Unsubscribe(_openLeaderboardsButton, _onLeaderboards);
        ButtonComponent.Unsubscribe(_rateButton, _onRate);
        ButtonComponent.Unsubscribe(_kingRewardButton, _onKingReward);
        if (_onShareWindowClosed is not null)
            WindowsManager.ShareScreenshotWindow.Closed -= _onShareWindowClosed;
        AtmosplayAdManager.AtmosplayWindowFailToShow -= _onAtmosplayFail;
    }

    /// <summary>
    /// Every call draws a new number, so the conditions that use it are independent. "Roll() &lt;
    /// 25" passes for 0 to 24, while "Roll() &lt;= 12" passes for the thirteen values 0 to 12.
    /// </summary>
    private static int Roll() => GameRandom.Range(0, 100);

    public override void Show()
    {
        // Coming straight from a round, the footer animation is held at speed 0 until
        // ShowCoreElements sets it back to 1. Hide restores it too, which covers leaving the page
        // before that call has run.
        if (ScreensManager.PreviousScreen is { ScreenName: ScreenName.Game } && _footerAnimator is not null)
            _footerAnimator.Speed = 0f;
        base.Show();
        GameController.Instance.ScoreApply();
        // The die is rolled only when a quest has progressed and no flash is running, so the cheap
        // conditions decide first whether the detour is possible at all.
        if (HasUpdatedQuest() && !ScreensManager.IsFlashActive && Roll() < 25)
        {
            // Set before the quests page opens. RestartButtonOnClick clears it again, so an
            // ordinary restart does not carry it into the next start scene.
            GameController._isStartSceneQuestsTutorial = true;
            QuestsManager.MarkModelsAsViewed();
            ScreensManager.OpenScreen(ScreenName.Quests, false);
            // Returns before anything is scheduled, so on this path neither the core elements nor
            // an offer appear over the quests page.
            return;
        }
        // Scheduled before the session check, because the restart button must come in for new
        // players as well, who get nothing from the lines below.
        DelayedCalls.AfterSeconds(ref _showCoreElementsDelayedCall, CoreElementsDelay, _showCoreElements);
        var sessions = GameSettings.GameSessionsAmount;
        if (sessions < OffersFromSession)
            return;
        _roundProgress?.Show(GameController.Points);
        ShowOffer(sessions);
    }

    /// <summary>
    /// Walks the candidates from top to bottom and stops at the first one that passes. Each chance
    /// therefore applies only to showings that got past the earlier ones: the video's "under 30" is
    /// rolled only after the pack's "under 20" has failed or there was no pack. Moving a block
    /// changes the odds of all blocks below it.
    /// </summary>
    private void ShowOffer(int sessions)
    {
        var audio = UiAudioManager.Instance;
        var pack = PremiumPackManager.ActivePremiumPackDescription;
        if (GameData.Characters.IsTestDriveActive)
        {
            // While a test drive is active no die is rolled. A pack for the driven character wins,
            // otherwise RedDragon alone gets its buy button, and for any other character the
            // method returns without an offer.
            var driven = GameData.Characters.TestDriveCharacterId;
            if (pack is null || string.IsNullOrEmpty(pack.HelmetId) || pack.HelmetId != driven)
            {
                if (driven == GameSettings.CharacterIds.RedDragon && _buyCharacterButton is not null)
                {
                    _buyCharacterButton.SetCharacter(driven);
                    _buyCharacterButton.Show();
                    audio.PlayButtonAppearanceSound();
                }
                return;
            }
            ShowPackView(pack);
            return;
        }
        // The roll comes before the null check, so a number is drawn even when there is no active
        // pack.
        if (Roll() < 20 && pack is not null)
        {
            ShowPackView(pack);
            return;
        }
        if (Roll() < 30 && GameOverVideoComponent.IsAvailable)
        {
            _gameOverVideo?.Show();
            audio.PlayButtonAppearanceSound();
            return;
        }
        // TrySetRandomNotOwnedCharacter comes last because it also sets the character on the
        // button. It must run only when the button is about to be shown, and its false result lets
        // the next candidates have their turn.
        if (sessions > 20 && Roll() <= 12 && _buyCharacterButton is not null && _buyCharacterButton.TrySetRandomNotOwnedCharacter())
        {
            _buyCharacterButton?.Show();
            audio.PlayButtonAppearanceSound();
            return;
        }
        if (Roll() <= 12 && _testDriveContainer is not null && _testDriveContainer.IsAvailable)
        {
            _testDriveContainer?.Show();
            return;
        }
        // Needs session 16 or later, a roll of 0 to 8 and a screenshot not yet shown. The round
        // progress is hidden first, as this view takes its place, and the view hides itself when
        // its animation completes. Without an animator it stays until the page hides it.
        if (sessions >= 16 && Roll() <= 8 && !_wasDeathScreenshotShown && _deathScreenshotContainer is not null)
        {
            _roundProgress?.Hide();
            _deathScreenshotContainer.ShowDeathScreenshot();
            if (_deathScreenshotContainer.Animator is { } animator)
                DelayedCalls.AfterNewAnimationComplete(animator, 1f, _deathScreenshotContainer.Hide);
            _wasDeathScreenshotShown = true;
            audio.PlayButtonAppearanceSound();
            return;
        }
        if (sessions > 10 && DailyOfferComponent.IsAvailable && Roll() < 20)
        {
            _dailyOffer?.Show();
            audio.PlayButtonAppearanceSound();
            // Schedules the core elements again through the handle that Show has already used, now
            // with the one-second delay.
            DelayedCalls.AfterSeconds(ref _showCoreElementsDelayedCall, LateCoreElementsDelay, _showCoreElements);
            return;
        }
        var now = UnbiasedTime.UtcNow;
        // A gift whose time has come is shown without a roll, because the left side of the "or"
        // already holds. Otherwise rolls 0 to 49 show the button as a countdown to that time. This
        // step does not return, so the ad button below can appear in the same showing.
        if (now > GameData.NextGiftTime.Value || Roll() < 50)
        {
            if (_kingRewardButton is not null)
            {
                _kingRewardButton.TargetDateTime = GameData.NextGiftTime.Value;
                _kingRewardButton.Show();
                audio.PlayButtonAppearanceSound();
            }
        }
        if (now > GameSettings.NextAdTime.Value && AdManager.IsRewardedVideoAdReady && _watchAdButton is not null)
        {
            _watchAdButton.Show();
            audio.PlayButtonAppearanceSound();
            DelayedCalls.AfterSeconds(ref _showCoreElementsDelayedCall, LateCoreElementsDelay, _showCoreElements);
        }
    }

    /// <summary>
    /// Finds the view by product id and shows the first match only. When no view has that id
    /// nothing changes, and the round progress stays visible because it is hidden only after a
    /// match.
    /// </summary>
    private void ShowPackView(PremiumPackDescription pack)
    {
        foreach (var view in _premiumPacks)
        {
            if (view.ProductId != pack.ProductId)
                continue;
            _roundProgress?.Hide();
            view.Show();
            return;
        }
    }

    /// <summary>
    /// Second stage of Show, normally reached through the delayed call. It reads the game state
    /// when it runs, not when it was scheduled.
    /// </summary>
    public void ShowCoreElements()
    {
        // Both conditions are needed: owning the character is not enough if the round brought no
        // bonus, and the container would then show an empty gain.
        if (GameData.Characters.IsCollected(GameSettings.CharacterIds.PiggyBank) && GameController.PiggyBankRoundBonus > 0)
        {
            _piggyBankBonusContainer?.SetActive(true);
            if (_piggyBankBonusLabel is not null)
                _piggyBankBonusLabel.Text = GameController.PiggyBankRoundBonus.ToString(CultureInfo.InvariantCulture);
        }
        if (_footerAnimator is not null)
            _footerAnimator.Speed = 1f;
        _restartButton?.Show();
        // The toggle is visible only while a recording runs and the session count is above the
        // unlock round. With an unlock round of 3, session 4 is the first to show it.
        _recordVideoToggle?.SetActive(_recordVideoToggle.VideoRecorder.IsRecording && GameSettings.RecordButtonUnlockRound < GameSettings.GameSessionsAmount);
        if (GameSettings.GameSessionsAmount < OffersFromSession || _highscoreLabel is null)
            return;
        _highscoreLabel.SceneObject.SetActive(true);
        _highscoreLabel.SetParam(GameData.GetWorldHighscore(LevelController.CurrentWorldName.Value));
    }

    /// <summary>
    /// Going to the start page is always immediate, so no hide animation of this page runs on while
    /// the start page is already up.
    /// </summary>
    public override void Hide(Screen nextScreen, bool immediate, Action? callback) =>
        Hide(immediate || nextScreen.ScreenName == ScreenName.Start, callback);

    public override void Hide(bool immediate, Action? callback)
    {
        if (_footerAnimator is not null)
            _footerAnimator.Speed = 1f;
        // Passes null because the caller's callback goes to base.Hide below. Passing it to both
        // would let it be called twice.
        HideAllShownElements(immediate, null);
        base.Hide(immediate, callback);
        // Without this, leaving within the delay would let ShowCoreElements put the restart button
        // and highscore back on a page already hidden.
        DelayedCalls.Stop(ref _showCoreElementsDelayedCall);
    }

    /// <summary>
    /// Clears the page's elements without closing the page, which the share button relies on. The
    /// callback travels with the restart button's hide alone, or is invoked at once when there is
    /// no such button, so it is not multiplied by the other elements.
    /// </summary>
    public void HideAllShownElements(bool immediate, Action? callback)
    {
        if (_restartButton is not null)
            _restartButton.Hide(immediate, callback);
        else
            callback?.Invoke();
        _shareButton?.Hide(immediate, null);
        _openLeaderboardsButton?.Hide(immediate, null);
        _roundProgress?.Hide();
        _highscoreLabel?.SceneObject.SetActive(false);
        _rateButton?.Hide(immediate, null);
        _followUsComponent?.Hide(immediate, null);
        _buyCharacterButton?.Hide(immediate, null);
        _testDriveContainer?.Hide(immediate, null);
        _dailyOffer?.Hide(immediate, null);
        _kingRewardButton?.Hide(immediate, null);
        _watchAdButton?.Hide(immediate, null);
        foreach (var view in _premiumPacks)
            view.Hide(immediate, null);
        _deathScreenshotContainer?.Hide();
        AtmosplayAdManager.HideAtmosplayWindow();
        _atmosplayWindowButton?.Hide(immediate, null);
        _gameOverVideo?.Hide(immediate, null);
    }

    /// <summary>
    /// The share window is opened from the callback, so it follows the hiding of the restart button
    /// instead of appearing over it.
    /// </summary>
    private void ShareButtonOnClick(ButtonComponent _) => HideAllShownElements(false, static () => WindowsManager.ShareScreenshotWindow.Show());

    private static void RestartButtonOnClick(ButtonComponent _)
    {
        GameController._isStartSceneQuestsTutorial = false;
        GameController.Instance.GameReset();
    }

    private void OpenLeaderboardsButtonOnClick(ButtonComponent _) => _highscoreLabel?.SceneObject.SetActive(true);

    private void RateButtonOnClick(ButtonComponent _)
    {
        SocialNetworksManager.ProcessRateRequest();
        _rateButton?.Hide(false, null);
    }

    private static void KingRewardButtonOnClick(ButtonComponent _)
    {
        StartScreen.CanDisplayPopup = false;
        // The flag is true only for the duration of GameReset, so it affects just the code that
        // runs inside that call. Work the reset puts off until later would read false.
        // CanDisplayPopup, in contrast, is left at false.
        ScreensManager.IsShopScreenMandatoryAfterReset = true;
        GameController.Instance.GameReset();
        ScreensManager.IsShopScreenMandatoryAfterReset = false;
    }

    /// <summary>
    /// The property pattern also skips null entries, which the list of models may contain.
    /// </summary>
    private static bool HasUpdatedQuest() => QuestsManager.QuestsModels.Exists(static q => q is { IsUpdated: true });
}
