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
    }

    private void OnPayClick(ButtonComponent _)
    {
        var price = GameSettings.ParallelChestUnlockPrice;
        if (!GameData.Resources.HasEnoughResource(price, true))
            return;
        GameData.Resources.Charge(price);
        Hide(true, null);
        ParallelUnlockBecameAvailable?.Invoke();
    }
}
