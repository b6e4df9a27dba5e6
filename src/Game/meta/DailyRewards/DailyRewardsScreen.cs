/*
 * Builds one item per day that has a template, then switches between waiting for a gift and
 * offering it. OnEnabled numbers the items, Show points the countdown at the next gift time and
 * forces a redraw, and OnFrame redraws when the wait starts or ends. A collect click moves the
 * shared index and time in GameData.DailyReward forward, gives the reward, redraws and raises
 * RewardCollected. The items read that same shared state, so they are refreshed after it changes.
 */
using Korvane.Engine;
using Korvane.UI.Components;
using Korvane.UI.Screens;

namespace Korvane.UI;

/// <summary>
/// The daily gifts: a track of days collected one at a time, each a gift period after the one before
/// on the trusted clock. While a gift waits its back button does nothing; the back key still goes back.
/// </summary>
public class DailyRewardsScreen : Screen, ICopiesTemplates
{
    public const string Source = "DailyReward";

    [Data] private Transform? _content;
    [Data] private SceneObject? _comeBackLabel;
    [Data] private TimeoutLocalizedLabel? _nextTimeoutLabel;
    [Data] private ButtonComponent? _collectButton;
    [Data] private ButtonComponent? _additionalCloseButton;

    public static bool WasDisplayed { get; set; }

    /// <summary>Raised with the collected day's index, after its reward was given.</summary>
    public static event Action<int>? RewardCollected;

    /// <summary>
    /// A position in this list is used as the day index, both for numbering and for finding the
    /// item to refresh.
    /// </summary>
    private readonly List<DailyRewardItem> _items = [];
    /// <summary>
    /// The delegates are kept so that OnDisabled unsubscribes the same instances OnEnabled
    /// subscribed.
    /// </summary>
    private Action<ButtonComponent>? _onCollect, _onClose;

    public override ScreenName ScreenName => ScreenName.DailyRewards;

    public IReadOnlyList<DailyRewardItem> Items => _items;

    public ButtonComponent? CollectButton => _collectButton;

    public ButtonComponent? AdditionalCloseButton => _additionalCloseButton;

    protected override void OnCreated()
    {
        base.OnCreated();
        // The back key goes back a page as on any page with a back button; the gift stays due, and
        // only the page's own button waits for it to be taken.
        if (EscapeComponent is { } escape && _additionalCloseButton is not null)
        {
            escape.IsBlocked = false;
            escape.InterfaceButton = _additionalCloseButton;
            escape.CloseMethod = TryCloseCurrentScreen;
        }
        foreach (var day in GameSettings.DailyRewardItemsData)
        {
            if (day.VisualTemplate is not { } template || _content is null)
                continue;
            var o = Runtime!.Instantiate(template.SceneObject, _content);
            _items.Add(o.GetComponent<DailyRewardItem>()!);
        }
    }

    /// <summary>
    /// Lists the templates that OnCreated instantiates, under the same two conditions: a content
    /// parent exists and the day has a template. Keep the two loops in step.
    /// </summary>
    public void AddCopiedTemplates(List<SceneObject> templates)
    {
        if (_content is null)
            return;
        foreach (var day in GameSettings.DailyRewardItemsData)
            if (day.VisualTemplate is { } template)
                templates.Add(template.SceneObject);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        for (var i = 0; i < _items.Count; i++)
            _items[i].DayIndex = i;
        ButtonComponent.Subscribe(_collectButton, _onCollect ??= OnCollectClick);
        ButtonComponent.Subscribe(_additionalCloseButton, _onClose ??= OnAdditionalCloseClick);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        ButtonComponent.Unsubscribe(_collectButton, _onCollect);
        ButtonComponent.Unsubscribe(_additionalCloseButton, _onClose);
    }

    public override void Show()
    {
        base.Show();
        // The target must be set before UpdateState, which takes the remaining time from this
        // label when there is one.
        if (_nextTimeoutLabel is not null)
            _nextTimeoutLabel.TargetDatetime = GameData.DailyReward.NextRewardTime;
        UpdateState(true);
        WasDisplayed = true;
    }

    protected override void OnFrame() => UpdateState(false);

    /// <summary>
    /// The active state of _comeBackLabel records which side was drawn last: active means a gift is
    /// on offer, inactive means waiting. Unforced calls return early while that still matches the
    /// clock, so OnFrame costs little. Opening and collecting pass force to redraw regardless.
    /// </summary>
    private void UpdateState(bool force)
    {
        var remaining = _nextTimeoutLabel is null
            ? GameData.DailyReward.NextRewardTime - UnbiasedTime.UtcNow
            : _nextTimeoutLabel.RemainingTime;
        var shown = _comeBackLabel is not null && _comeBackLabel.ActiveSelf;
        if (remaining > TimeSpan.Zero)
        {
            if (!force && !shown)
                return;
            // No item is left to wait for, so the screen closes itself if it is the current one.
            // With 7 items, collecting index 6 makes the next index 7 and ends here.
            if (GameData.DailyReward.NextRewardIndex >= _items.Count)
            {
                if (ReferenceEquals(ScreensManager.CurrentScreen, this))
                    TryCloseCurrentScreen();
                return;
            }
            _nextTimeoutLabel?.SceneObject.SetActive(true);
            _collectButton?.SetActive(false);
            _comeBackLabel?.SetActive(false);
        }
        else
        {
            if (!force && shown)
                return;
            _nextTimeoutLabel?.SceneObject.SetActive(false);
            _collectButton?.SetActive(true);
            _comeBackLabel?.SetActive(true);
            // The wait may have run out while the screen was open, so the item now due has to
            // light its glow.
            var index = GameData.DailyReward.NextRewardIndex;
            if (index >= 0 && index < _items.Count)
                _items[index].UpdateCollectState();
        }
    }

    private void OnAdditionalCloseClick(ButtonComponent _)
    {
        if (GameData.DailyReward.NextRewardTime > UnbiasedTime.UtcNow)
            TryCloseCurrentScreen();
    }

    private void OnCollectClick(ButtonComponent _)
    {
        var i = GameData.DailyReward.NextRewardIndex;
        var days = GameSettings.DailyRewardItemsData;
        // Index and time are checked again at the click, so a click during the wait or past the
        // last day gives nothing.
        if (i < 0 || i >= days.Length || GameData.DailyReward.NextRewardTime > UnbiasedTime.UtcNow)
            return;
        // Index and time move before the items refresh, because IsDue and IsCollected read them.
        // Collecting day 2 sets the index to 3: item 2 gets its tick, while item 3 stays unlit
        // until the new period has passed.
        GameData.DailyReward.NextRewardIndex = i + 1;
        GameData.DailyReward.NextRewardTime = UnbiasedTime.UtcNow + GameSettings.DailyRewardGiftPeriod;
        if (i < _items.Count)
            _items[i].UpdateCollectState();
        if (i + 1 < _items.Count)
            _items[i + 1].UpdateCollectState();
        // The reward effect starts from the day's item, or gets no origin when that day has no
        // item.
        Give(days[i], i < _items.Count ? RectTransform.Of(_items[i].SceneObject) : null);
        if (_nextTimeoutLabel is not null)
            _nextTimeoutLabel.TargetDatetime = GameData.DailyReward.NextRewardTime;
        UpdateState(true);
        RewardCollected?.Invoke(i);
    }

    // A hero the player already has keeps its level: the day pays its resource instead.
    private static void Give(DailyRewardItemData day, RectTransform? origin)
    {
        if (day.Character is { } character && !GameData.Characters.IsCollected(character.Id))
        {
            GameController.Instance.GrantCharacter(character.Id, Source);
            return;
        }
        ResourceRewardEffect.Spawn(day.ResourceType, day.ResourceAmount, origin);
    }

    /// <summary>
    /// The event is static, so its handlers outlive any one screen until they are removed or
    /// dropped here.
    /// </summary>
    internal static void ResetState() => RewardCollected = null;
}
