/*
 * Runs the main menu page and decides, at each showing, whether another page should come first.
 * Show brings the daily reward up to date and asks OpenDuePage; if that opens a page, Show returns
 * before activating this one. ScreensManager has already made this page current by then, so it
 * goes on the back stack and the player can return to it, which runs Show again. OnCreated builds
 * one table of buttons and handlers, which OnEnabled attaches and OnDisabled detaches.
 * CanDisplayPopup is the state carried between showings: a tap that starts a round sets it, and
 * opening a pack or the quests clears it.
 */
using Korvane.Engine;
using Korvane.Objectives.Quests;
using Korvane.Objectives.Tournaments;
using Korvane.UI.Screens.Quests;
using Korvane.UI.Components;
using Plindor.Scripts.Native;

namespace Korvane.UI.Screens;

/// <summary>
/// The main menu between rounds. A tap starts a round; the footer opens the meta-game. Each showing
/// may first send the player to one due page instead (update notice, daily rewards, a premium pack,
/// the quests); <see cref="CanDisplayPopup"/> limits the last two to one per round.
/// </summary>
public class StartScreen : Screen
{
    public const string IsBlinkingParameter = "IsBlinking";
    public const string IsDisabledParameter = "IsDisabled";

    [Data] private TextLocalizator? _highscoreLabel;
    /// <summary>
    /// Null until the first write, so even a highscore of 0 is written once.
    /// </summary>
    private int? _shownHighscore;
    [Data] private TapToStartComponent? _tapToStartButton;
    [Data] private ButtonComponent? _shopScreenButton;
    [Data] private ButtonComponent? _charactersScreenButton;
    [Data] private ButtonComponent? _tournamentsButton;
    [Data] private ButtonComponent? _towerScreenButton;
    [Data] private ButtonComponent? _questsScreenButton;
    /// <summary>
    /// Keyed by product id, which must match the pack's ProductId for its button to show and for
    /// the pack to open by itself.
    /// </summary>
    [Data] private Dictionary<string, PremiumPackButton> _premiumPacksButtons = [];
    [Data] private ButtonComponent? _dailyRewardsButton;
    [Data] private ButtonComponent? _lunarNewYearButton;
    [Data] private FollowerButton? _followerButton;
    [Data] private RecordVideoToggle? _recordVideoToggle;
    [Data] private ButtonComponent? _GMButton;
    [Data] private DisplayableComponent? _logo;
    [Data] private ButtonComponent? _moreGamesButton;

    /// <summary>
    /// Starts false, so this page opens no pack or quests by itself until a tap has started a
    /// round.
    /// </summary>
    public static bool CanDisplayPopup;

    /// <summary>
    /// Keeps the handler instances, since a lambda can be unsubscribed only through the same
    /// delegate that was subscribed.
    /// </summary>
    private readonly List<(ButtonComponent? Button, Action<ButtonComponent> Handler)> _clicks = [];
    private Action? _onTap;
    private Action<WorldName, int, int>? _onHighscore;

    public override ScreenName ScreenName => ScreenName.Start;

    public TapToStartComponent? TapToStart => _tapToStartButton;

    public ButtonComponent? ShopScreenButton => _shopScreenButton;

    public ButtonComponent? CharactersScreenButton => _charactersScreenButton;

    /// <summary>
    /// Five sessions are enough without a chest, and one gathered chest is enough in the first
    /// session; four sessions and no chest are not.
    /// </summary>
    public static bool IsIntroductiveTutorialOver => GameSettings.GameSessionsAmount > 4 || GameData.LockedChests.GatheredChestsCount > 0;

    // An array, not a collection made at each read: the page is shown at every round's reset.
    private ButtonComponent?[] FooterButtons =>
        _footerButtons ??= [_shopScreenButton, _charactersScreenButton, _tournamentsButton, _towerScreenButton, _questsScreenButton];

    /// <summary>
    /// Filled at the first read of FooterButtons and then kept, so a button field changed later
    /// would not be noticed.
    /// </summary>
    private ButtonComponent?[]? _footerButtons;

    protected override void OnCreated()
    {
        base.OnCreated();
        _clicks.Add((_shopScreenButton, _ => ScreensManager.OpenScreen(ScreenName.Shop, false)));
        _clicks.Add((_charactersScreenButton, _ =>
        {
            ScreensManager.OpenScreen(ScreenName.Characters, false);
            GameplayCamera.ZoomIn();
            LevelController.Instance.ZoomToHero();
        }));
        _clicks.Add((_tournamentsButton, _ => WindowsManager.ExpectWindow.Show()));
        _clicks.Add((_towerScreenButton, _ => ScreensManager.OpenScreen(ScreenName.Tower, false)));
        _clicks.Add((_questsScreenButton, _ => ScreensManager.OpenScreen(ScreenName.Quests, false)));
        _clicks.Add((_dailyRewardsButton, _ => ScreensManager.OpenScreen(ScreenName.DailyRewards, false)));
        _clicks.Add((_lunarNewYearButton, _ => ScreensManager.OpenScreen(ScreenName.LunarNewYear, false)));
        _clicks.Add((_followerButton, _ => WindowsManager.FollowerWindow.Show()));
        _clicks.Add((_GMButton, _ => ScreensManager.OpenScreen(ScreenName.GM, false)));
        _clicks.Add((_moreGamesButton, _ => NativeBridgeCalls.Bridge_MoreGames()));
        // All pack buttons share a handler that opens the active pack, which works because only
        // that pack's button is shown.
        foreach (var button in _premiumPacksButtons.Values)
            _clicks.Add((button, PremiumPackButtonOnClick));
        // A new best is written into it, the first time often in the reset after the round that made it.
        _highscoreLabel?.TextComponent?.ReserveText();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // Buttons left unset in the scene stay in the table as null and are skipped here and in
        // OnDisabled.
        foreach (var (button, handler) in _clicks)
            if (button is not null)
                button.Click += handler;
        if (_tapToStartButton is not null)
            _tapToStartButton.Click += _onTap ??= OnTapToStartClick;
        GameData.WorldHighscoreUpdated += _onHighscore ??= OnWorldHighscoreUpdated;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        foreach (var (button, handler) in _clicks)
            if (button is not null)
                button.Click -= handler;
        if (_tapToStartButton is not null && _onTap is not null)
            _tapToStartButton.Click -= _onTap;
        if (_onHighscore is not null)
            GameData.WorldHighscoreUpdated -= _onHighscore;
    }

    public override void Show()
    {
        var now = UnbiasedTime.UtcNow;
        // An index of -1 means the rewards have not begun. Once enough king chests are counted,
        // they start at the first item.
        if (GameData.DailyReward.NextRewardIndex == -1 && GameSettings.KingChestsAmount.Value >= GameSettings.DailyRewardKingsChestsCount)
        {
            GameData.DailyReward.NextRewardIndex = 0;
            // One second in the past, because OpenDuePage asks for a time strictly before now:
            // with now at 12:00:00 the reward is due from 11:59:59, in this same showing.
            GameData.DailyReward.NextRewardTime = now.AddSeconds(-1);
        }
        var index = GameData.DailyReward.NextRewardIndex;
        // Both -1 and an index equal to the item count, after the last reward, mean there is
        // nothing to collect.
        var dailyRewardAvailable = index >= 0 && index < GameSettings.DailyRewardItemsData.Length;
        // The flash is checked first because OpenDuePage does more than answer: it opens pages and
        // changes saved times and flags.
        if (!ScreensManager.IsFlashActive && OpenDuePage(now, dailyRewardAvailable))
            return;

        base.Show();
        ShowFooterButtons();
        if (_highscoreLabel is not null)
        {
            ShowHighscore(GameData.GetWorldHighscore(WorldName.Summerland));
            _highscoreLabel.SceneObject.SetActive(true);
        }
        ShowPremiumPackButtons();
        _dailyRewardsButton?.SetActive(dailyRewardAvailable);
        _lunarNewYearButton?.SetActive(false);
        _GMButton?.SetActive(false);
        _followerButton?.SetActive(FollowersManager.AreFollowersAvailable);
        ScreensManager.Instance.IsStartSceeeneShow = true;
    }

    /// <summary>Opens the one page due now; true when the start page itself is not shown this time.</summary>
    private static bool OpenDuePage(DateTime now, bool dailyRewardAvailable)
    {
        // This is a window over the page, not a page of its own, so false lets the menu show
        // beneath it. It also holds back the other due pages for this showing.
        if (VersionHandler.IsNewVersionAvailable && !Windows.UpdateGameWindow.WasDisplayed)
        {
            WindowsManager.UpdateGameWindow.Show();
            return false;
        }
        // The reward itself must be due. While WasDisplayed is false that suffices; afterwards the
        // display period must have passed too. With a period of four hours, a page opened at 10:00
        // opens by itself again only after 14:00.
        if (dailyRewardAvailable && GameData.DailyReward.NextRewardTime < now
            && (!DailyRewardsScreen.WasDisplayed || GameData.DailyReward.NextDisplayTime < now))
        {
            // Moved on before the page opens, so that coming back to the menu doesn't lead
            // straight to the rewards again.
            GameData.DailyReward.NextDisplayTime = now + GameSettings.DailyRewardDisplayPeriod;
            ScreensManager.OpenScreen(ScreenName.DailyRewards, false);
            return true;
        }
        if (!CanDisplayPopup || !IsIntroductiveTutorialOver)
            return false;
        // A pack without a button on this page is passed over, and the quests get their chance
        // instead.
        if (PremiumPackManager.ActivePremiumPackDescription is { } pack
            && HasPackButton(pack.ProductId) && GameData.PremiumPacks.GetData(pack.ProductId).NextShowTime < now)
        {
            // Cleared before opening: returning from the pack runs Show again, which must then
            // reach the menu and not another popup.
            CanDisplayPopup = false;
            ScreensManager.OpenPremiumPackScreen(pack);
            return true;
        }
        // The quests page sets WasDisplayed in its own Show, so having been seen by any route
        // stops it from opening by itself here.
        if (!QuestsScreen.WasDisplayed && QuestsManager.AreQuestsAvailable)
        {
            CanDisplayPopup = false;
            ScreensManager.OpenScreen(ScreenName.Quests, false);
            return true;
        }
        return false;
    }

    /// <summary>
    /// OpenDuePage is static, so the page is looked up through the manager; if it isn't found, the
    /// answer is false.
    /// </summary>
    private static bool HasPackButton(string productId) =>
        ScreensManager.FindScreen(ScreenName.Start) is StartScreen start && start._premiumPacksButtons.ContainsKey(productId);

    public void ShowFooterButtons()
    {
        var over = IsIntroductiveTutorialOver;
        foreach (var button in FooterButtons)
            button?.SetActive(over);
        var now = UnbiasedTime.UtcNow;
        SetFlag(_shopScreenButton, IsBlinkingParameter, GameData.NextGiftTime.Value < now);
        SetFlag(_charactersScreenButton, IsBlinkingParameter, HasUnplayedCharacter());
        var level = (int)GameData.Tower.CurrentLevel.Value;
        // The level is compared first, so no upgrade price is asked for at the top level. Stars
        // and price are compared as whole numbers.
        SetFlag(_towerScreenButton, IsBlinkingParameter,
            level < GameData.Tower.MaxLevel && (int)GameData.Resources.Stars.Value > (int)GameData.Tower.GetLevelUpgradePrice(level));
        SetFlag(_questsScreenButton, IsBlinkingParameter, QuestsManager.QuestsModels.Exists(static q => q is { IsComplete: true }));
        // These three buttons stay visible while locked; they only stop reacting and take the
        // disabled look.
        SetInteractive(_towerScreenButton, GameSettings.GameSessionsAmount >= GameSettings.TowerUnlockRound);
        SetInteractive(_tournamentsButton, TournamentSettngs.AreTournamentsUnlocked);
        SetInteractive(_questsScreenButton, QuestsManager.AreQuestsAvailable);
        // Hidden only while no session has been counted and no intro time has been set.
        _logo?.SceneObject.SetActive(GameSettings.GameSessionsAmount != 0 || GameData.Common.NextIntroTime != default);
    }

    public void HideFooterButtons(bool immediate)
    {
        foreach (var button in FooterButtons)
            button?.Hide(immediate, null);
    }

    /// <summary>
    /// The base waits only for the elements in its own list before deactivating the page; those
    /// hidden here hold it up only if they are listed there too.
    /// </summary>
    public override void Hide(bool immediate, Action? callback)
    {
        base.Hide(immediate, callback);
        HideFooterButtons(immediate);
        _highscoreLabel?.SceneObject.SetActive(false);
        _followerButton?.Hide(immediate, null);
        _recordVideoToggle?.Hide(immediate, null);
        _logo?.Hide(immediate, null);
        _GMButton?.Hide(immediate, null);
        ScreensManager.Instance.IsStartSceeeneShow = false;
        _moreGamesButton?.Hide(immediate, null);
    }

    private void ShowPremiumPackButtons()
    {
        var pack = PremiumPackManager.ActivePremiumPackDescription;
        foreach (var (productId, button) in _premiumPacksButtons)
        {
            // With no active pack every button is hidden. The hiding is immediate, so an expired
            // pack's button doesn't linger through an animation.
            if (pack is not null && productId == pack.ProductId)
            {
                button.TargetDateTime = GameData.PremiumPacks.GetData(productId).ExpirationTime;
                button.Show();
            }
            else
            {
                button.Hide(true, null);
            }
        }
    }

    private void OnTapToStartClick()
    {
        // A due intro takes the tap: no round starts and CanDisplayPopup keeps its value, so the
        // player has to tap again afterwards.
        if (FollowersManager.IsIntroTime)
        {
            ScreensManager.OpenScreen(ScreenName.Intro, false);
            return;
        }
        CanDisplayPopup = true;
        GameController.Instance.StartRound();
        ScreensManager.OpenScreen(ScreenName.Game, false);
    }

    private static void PremiumPackButtonOnClick(ButtonComponent _)
    {
        // The pack may have run out since its button was shown; the click then does nothing.
        if (PremiumPackManager.ActivePremiumPackDescription is { } pack)
            ScreensManager.OpenPremiumPackScreen(pack);
    }

    private void OnWorldHighscoreUpdated(WorldName world, int previousValue, int currentValue) => ShowHighscore(currentValue);

    // The page comes back at every reset: the text is made again only for a new best (the label follows the language itself).
    private void ShowHighscore(int value)
    {
        // The remembered value is set only when the label exists, so it always matches what was
        // last written there.
        if (_highscoreLabel is null || value == _shownHighscore)
            return;
        _shownHighscore = value;
        _highscoreLabel.SetParam(value);
    }

    // The collected characters in list order, walked without the iterator of Collected: each showing of the page asks.
    private static bool HasUnplayedCharacter()
    {
        // Stops at the first collected character with no rounds played, which is enough to make
        // the characters button blink.
        foreach (var character in GameSettings.CharactersList)
            if (GameData.Characters.IsCollected(character.Id) && GameData.Characters.GetPlayedRoundCount(character.Id) == 0)
                return true;
        return false;
    }

    private static void SetFlag(ButtonComponent? button, string name, bool value) => button?.Animator?.SetBool(name, value);

    private static void SetInteractive(ButtonComponent? button, bool value)
    {
        if (button is null)
            return;
        button.IsInteractive = value;
        // The animator flag is the opposite of the value: an interactive button has IsDisabled
        // false.
        button.Animator?.SetBool(IsDisabledParameter, !value);
    }
}
