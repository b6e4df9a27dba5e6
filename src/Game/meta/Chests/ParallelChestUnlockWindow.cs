using Korvane.Engine;
using Korvane.Services.Ads;

namespace Korvane.UI.Windows;

/// <summary>Sells a second unlock while one runs, for crowns or a video; the chest window then starts it.</summary>
public class ParallelChestUnlockWindow : Window
{
    public const string AdTag = "ParallelLockedChestUnlock";

    [Data] private AdButtonComponent? _watchAdButton;
    [Data] private ButtonComponent? _payCrowns;
    [Data] private Label? _priceLabel;

    private Action<ButtonComponent>? _onPay;
    private Money? _chestPrice;

    public event Action? ParallelUnlockBecameAvailable;

    public ButtonComponent? PayCrownsButton => _payCrowns;
    public AdButtonComponent? WatchAdButton => _watchAdButton;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (_watchAdButton is null)
            return;
        _watchAdButton.AdTag = AdTag;
        _watchAdButton.OnAdFinished = () =>
        {
            ParallelUnlockBecameAvailable?.Invoke();
            Hide(true, null);
        };
    }

    /// <summary>Opens the offer for a chest whose own price is taken with it: the crowns go only when both are at hand.</summary>
    public void Show(Money chestPrice)
    {
        _chestPrice = chestPrice;
        Show();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (AdManager.IsRewardedVideoAdReady)
            _watchAdButton?.Show();
        else
            _watchAdButton?.Hide(true, null);
        if (_priceLabel is not null)
            _priceLabel.Text = GameSettings.ParallelChestUnlockPrice.ToString();
        ButtonComponent.Subscribe(_payCrowns, _onPay ??= OnPayClick);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        ButtonComponent.Unsubscribe(_payCrowns, _onPay);
        _chestPrice = null;
    }

    private void OnPayClick(ButtonComponent _)
    {
        var price = GameSettings.ParallelChestUnlockPrice;
        if (!HasEnoughForBoth(price, _chestPrice))
            return;
        GameData.Resources.Charge(price);
        Hide(true, null);
        ParallelUnlockBecameAvailable?.Invoke();
    }

    // Paid in one resource the two prices are checked as one sum; the deficit window names what is short.
    private static bool HasEnoughForBoth(Money price, Money? chestPrice)
    {
        if (chestPrice is null || (int)chestPrice <= 0)
            return GameData.Resources.HasEnoughResource(price, true);
        if (chestPrice.ResourceType == price.ResourceType)
            return GameData.Resources.HasEnoughResource(price.ResourceType, (int)price + (int)chestPrice, true);
        return GameData.Resources.HasEnoughResource(price, true) && GameData.Resources.HasEnoughResource(chestPrice, true);
    }
}
