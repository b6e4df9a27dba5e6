/*
 * Pays a fixed reward for each video watched, within a daily count and a timed lock that both live
 * in GameData.Shop. A click asks AdManager for the video, OnBeforeAdShown records the day, and
 * OnAdFinished takes one from the count, starts the lock and pays. OnFrame runs the countdown and
 * then reopens the offer. SetButtons swaps between three buttons: watch, wait and none left.
 * Subscriptions last from creation to destruction, not just while the view is enabled.
 */
using System.Globalization;
using Korvane.Engine;
using Korvane.Services.Ads;

namespace Korvane.UI.Windows;

/// <summary>
/// The shop's video packs: a fixed amount of one resource per video, up to ten videos a day, with a lock
/// of two minutes after each. The allowance is shared with the game-over video offer.
/// </summary>
public class ShopVideoPacksView : Behaviour
{
    public const int DailyVideos = 10;
    public const string NoAdsMessage = "No Ads";

    private const string _textShopVideoTitle = "Shop Video Title";

    [Data] private Label? _textTitle;
    [Data] private SceneObject? _adButtonAvailableBack;
    [Data] private SceneObject? _adButtonDisabledBack;
    [Data] private ButtonComponent? _yesButton;
    [Data] private ButtonComponent? _timesButton;
    [Data] private ButtonComponent? _noButton;
    [Data] private Label? _lockTimer;
    [Data] private string _timerFormat = "{0:00}:{1:00}:{2:00}";
    [Data] private ResourceType resourceType = ResourceType.Crowns;
    [Data] private string _tagShowItem = "showItem_tag";
    [Data] private int _time = 120;
    [Data] private int _crownsAmount = 50;

    /// <summary>
    /// True once OnFrame has put up the wait button for the current lock, so the buttons are not
    /// set again on each frame; OnAdFinished clears it for the next lock.
    /// </summary>
    private bool _oneMore;
    /// <summary>
    /// Starts at a value no real countdown reaches, so the first one is written.
    /// </summary>
    private int _shownLockSeconds = int.MinValue;
    private Action<ButtonComponent>? _onYesClick;
    private Action<ButtonComponent>? _doNothing;
    private Action<string?>? _onAdFinished;
    private Action? _refreshTitle;
    private Action<SystemLanguage>? _onLanguageChanged;
    private Action<bool>? _beforeAdShown;

    public static event Action? UpdateShop;

    public string AdTag => _tagShowItem;

    public bool IsAdButtonAvailable
    {
        // The available background itself holds the state; if none is assigned this reads false
        // and OnYesClick refuses every click.
        get => _adButtonAvailableBack?.ActiveSelf ?? false;
        set
        {
            if (_adButtonAvailableBack is not null && _adButtonAvailableBack.ActiveSelf != value)
                _adButtonAvailableBack.SetActive(value);
            if (_adButtonDisabledBack is not null && _adButtonDisabledBack.ActiveSelf == value)
                _adButtonDisabledBack.SetActive(!value);
        }
    }

    /// <summary>A new local day refills the allowance; the day is moved on only when a video starts.</summary>
    public static void CheckDataTime()
    {
        var today = DayNumber(UnbiasedTime.Now);
        var last = DayNumber(GameData.Shop.CheckShopDateTime);
        // Only a later day refills, so a clock set back to an earlier day gives nothing.
        if (today > last)
            GameData.Shop.ShopItemVideoNum = DailyVideos;
    }

    /// <summary>
    /// Builds a number that sorts by date: 31 January ends in 0131 and 1 February in 0201, and the
    /// year's factor of 10000 outweighs the largest month and day part, 1231.
    /// </summary>
    private static int DayNumber(DateTime time) => time.Year * 10000 + time.Month * 100 + time.Day;

    protected override void OnCreated()
    {
        // Comes first because Initialize and RefreshTitle read the count; otherwise yesterday's 0
        // would show the none-left button on a new day.
        CheckDataTime();
        Initialize();
        RefreshTitle();
        ButtonComponent.Subscribe(_yesButton, _onYesClick ??= OnYesClick);
        ButtonComponent.Subscribe(_timesButton, _doNothing ??= static _ => { });
        ButtonComponent.Subscribe(_noButton, _doNothing);
        // These events are static and outlive the view, so OnDestroyed has to remove the very
        // delegates kept in the fields.
        AdManager.AdFinished += _onAdFinished ??= OnAdFinished;
        GameOverVideoComponent.updatetext += _refreshTitle ??= RefreshTitle;
        // The title is built in code, so it follows the language itself.
        LocalizationText.Language.Changed += _onLanguageChanged ??= _ => RefreshTitle();
    }

    protected override void OnDestroyed()
    {
        ButtonComponent.Unsubscribe(_yesButton, _onYesClick);
        ButtonComponent.Unsubscribe(_timesButton, _doNothing);
        ButtonComponent.Unsubscribe(_noButton, _doNothing);
        AdManager.AdFinished -= _onAdFinished;
        GameOverVideoComponent.updatetext -= _refreshTitle;
        LocalizationText.Language.Changed -= _onLanguageChanged;
    }

    protected override void OnFrame()
    {
        if (GameData.Shop.ShopItemOpenTime)
        {
            var remaining = GameData.Shop.ShopItemVideoDateTime - UnbiasedTime.Now;
            // Rounded up only to decide when to rewrite the text: 119.9 seconds gives 120 and the
            // text 00:01:59, and 119.2 gives 120 again, so nothing is formatted.
            var seconds = (int)Math.Ceiling(remaining.TotalSeconds);
            if (_lockTimer is not null && seconds != _shownLockSeconds)
            {
                _shownLockSeconds = seconds;
                _lockTimer.Text = string.Format(CultureInfo.InvariantCulture, _timerFormat, remaining.Hours, remaining.Minutes, remaining.Seconds);
            }
            if (remaining <= TimeSpan.Zero)
            {
                GameData.Shop.ShopItemOpenTime = false;
                // The lock is over, so the count alone decides between the watch and none-left
                // buttons.
                Initialize();
            }
            else if (!_oneMore)
            {
                // Also covers a view created while a lock is running: Initialize has chosen by the
                // count alone, and the first frame replaces that with the wait button.
                SetButtons(watch: false, times: true, no: false);
                _oneMore = true;
            }
        }
        // Polled each frame, so the false set by OnBeforeAdShown lasts only until a frame finds a
        // video ready.
        IsAdButtonAvailable = AdManager.IsRewardedVideoAdReady;
    }

    private void Initialize()
    {
        if (GameData.Shop.ShopItemVideoNum <= 0)
            SetButtons(watch: false, times: false, no: true);
        else
            SetButtons(watch: true, times: false, no: false);
    }

    private void SetButtons(bool watch, bool times, bool no)
    {
        _yesButton?.SceneObject.SetActive(watch);
        _timesButton?.SceneObject.SetActive(times);
        _noButton?.SceneObject.SetActive(no);
    }

    private void RefreshTitle()
    {
        if (_textTitle is not null)
            _textTitle.Text = LocalizationText.GetText(_textShopVideoTitle) + GameData.Shop.ShopItemVideoNum.ToString(CultureInfo.InvariantCulture);
    }

    private void OnYesClick(ButtonComponent _)
    {
        if (!IsAdButtonAvailable)
        {
            Log.Info(NoAdsMessage, this);
            return;
        }
        AdManager.ShowRewardedAd(_tagShowItem, _beforeAdShown ??= OnBeforeAdShown, null);
    }

    private void OnBeforeAdShown(bool willShow)
    {
        // A video that will not start leaves the recorded day alone.
        if (!willShow)
            return;
        IsAdButtonAvailable = false;
        // From here CheckDataTime sees today as already used and stops refilling the count.
        GameData.Shop.CheckShopDateTime = UnbiasedTime.Now;
    }

    private void OnAdFinished(string? tag)
    {
        // AdFinished reports videos from other places too; without this check they would use up
        // the allowance and pay here.
        if (tag != _tagShowItem)
            return;
        // With the default values, the first video of the day locks the offer for 120 seconds,
        // takes the count from 10 to 9 and pays 50 crowns.
        GameData.Shop.ShopItemVideoDateTime = UnbiasedTime.Now.AddSeconds(_time);
        GameData.Shop.ShopItemVideoNum--;
        GameData.Shop.ShopItemOpenTime = true;
        RefreshTitle();
        ResourceRewardEffect.Spawn(resourceType, _crownsAmount, RectTransform.Of(SceneObject));
        // Raised after the count and the lock are stored, so listeners read the new state.
        UpdateShop?.Invoke();
        _oneMore = false;
        if (GameData.Shop.ShopItemVideoNum <= 0)
            SetButtons(watch: false, times: false, no: true);
        else
            SetButtons(watch: false, times: true, no: false);
    }

    /// <summary>
    /// Drops the subscribers of the static event, which would otherwise stay attached after their
    /// views are gone.
    /// </summary>
    internal static void ResetState() => UpdateShop = null;
}
