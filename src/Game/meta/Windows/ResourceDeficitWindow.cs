using Korvane.Engine;
using Korvane.Services.Ads;
using Korvane.UI.Screens;

namespace Korvane.UI.Windows;

/// <summary>
/// Tells the player which resource is short, with the way to the shop and, for coins, a video for gold.
/// It lifts itself above the window (or the shop page) that asked for it until it closes.
/// </summary>
public class ResourceDeficitWindow : Window
{
    public const string AdTag = "AdChestContext";

    [Data] private ButtonComponent? _shopButton;
    [Data] private TextLocalizator? _label;
    [Data] private AdButtonComponent? _adButton;

    private ResourceType _resourceType;
    private int _siblingIndex = -1;
    private Action<ButtonComponent>? _onShopClick;

    public ResourceType ResourceType
    {
        get => _resourceType;
        set
        {
            _resourceType = value;
            _label?.SetLocalizationKey(LabelKey);
        }
    }

    /// <summary>The localisation key of the window's label.</summary>
    public string LabelKey => "Not enough " + _resourceType;

    public ButtonComponent? ShopButton => _shopButton;

    public AdButtonComponent? AdButton => _adButton;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (_adButton is null)
            return;
        _adButton.AdTag = AdTag;
        _adButton.OnAdFinished = static () =>
        {
            GameSettings.NextAdTime.Value = UnbiasedTime.UtcNow + GameSettings.GoldAdsPeriod;
            WindowsManager.AdRewardWindow.ShowInFront();
        };
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        ButtonComponent.Subscribe(_shopButton, _onShopClick ??= OnShopClick);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        ButtonComponent.Unsubscribe(_shopButton, _onShopClick);
        if (_siblingIndex == -1)
            return;
        Transform.SiblingIndex = _siblingIndex;
        _siblingIndex = -1;
    }

    public override void Show()
    {
        base.Show();
        _label?.SetLocalizationKey(LabelKey);
        _siblingIndex = -1;
        var inShop = ScreensManager.CurrentScreen is { ScreenName: ScreenName.Shop };
        if (_shopButton is not null)
        {
            if (inShop || _resourceType == ResourceType.Trophies)
                _shopButton.Hide(true, null);
            else
                _shopButton.Show();
        }
        // In front of what asked for it: a window, or the shop lifted among the windows.
        _siblingIndex = LiftAboveShownSiblings(Transform);
        if (_adButton is not null)
        {
            if (AdManager.IsRewardedVideoAdReady && _resourceType == ResourceType.Coins && UnbiasedTime.UtcNow > GameSettings.NextAdTime.Value)
                _adButton.Show();
            else
                _adButton.Hide(true, null);
        }
        Assets.Scripts.Services.HapticFeedback.HapticFeedbackManager.FailureHapticFeedback();
    }

    public void Hide() => Hide(false, null);

    private void OnShopClick(ButtonComponent _)
    {
        if (ScreensManager.CurrentScreen is not { ScreenName: ScreenName.Shop })
            ScreensManager.OpenScreen(ScreenName.Shop, true);
        Hide(true, null);
    }
}
