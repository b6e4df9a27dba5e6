/*
 * Prices and runs the revive panel, turning each way out of it into one call on the round
 * controller. Show sets the price and the countdown, OnFrame counts down and swaps the two ad
 * buttons, and the buttons, the back key, a broken-off ad and a run-out countdown lead to
 * ProcessResult, which tells GameController and then hides the panel. _revivesCount rises after a
 * paid or video revive and returns to zero at round start; in worlds with infinite revives it
 * drives the next price. The first Show must reset the timer, as the timeout starts at zero, which
 * OnFrame takes as a refusal.
 */
using Korvane.Engine;
using Korvane.Game;
using Korvane.Services.Ads;
using Korvane.UI.Components;

namespace Korvane.UI.Screens;

/// <summary>
/// The panel after a revivable death: revive for crowns, for a rewarded video or (the first time
/// ever) for free, or let the round end. Its answer goes to the round controller. The countdown runs
/// only once the free revive has been used, and every touch on the world takes a second off it.
/// </summary>
public class ReviveOffer : Behaviour
{
    public const string AdTag = "Revive";

    [Data] private Image? _fill;
    [Data] private ButtonComponent? _disabledAdButton;
    [Data] private AdButtonComponent? _adButton;
    [Data] private ButtonComponent? _payButton;
    [Data] private ButtonComponent? _discardButton;
    [Data] private Label? _priceLabel;
    [Data] private Label? _freeLabel;
    [Data] private TextLocalizator? _adUnavailableHintMaxPoints;
    [Data] private TextLocalizator? _adUnavailableHintVideoNotLoaded;

    private float _remainingOfferTimeout;
    private bool _isTimerActive;
    private int _revivesCount;
    /// <summary>
    /// Fixed by Show and then used for the label, the charge and the ad check, so points can't
    /// change the price while the panel is open.
    /// </summary>
    private int _revivePrice;

    private Action<ButtonComponent>? _onPay;
    private Action<ButtonComponent>? _onAd;
    private Action<ButtonComponent>? _onDisabledAd;
    private Action<ButtonComponent>? _onDiscard;
    private Action<bool>? _onTouch;

    public ButtonComponent? PayButton => _payButton;
    public AdButtonComponent? AdButton => _adButton;
    public ButtonComponent? DisabledAdButton => _disabledAdButton;
    public ButtonComponent? DiscardButton => _discardButton;
    public Label? PriceLabel => _priceLabel;
    public Label? FreeLabel => _freeLabel;
    public TextLocalizator? MaxPointsHint => _adUnavailableHintMaxPoints;
    public TextLocalizator? VideoNotLoadedHint => _adUnavailableHintVideoNotLoaded;
    public int RevivePrice => _revivePrice;
    public int RevivesCount => _revivesCount;
    public float RemainingOfferTimeout => _remainingOfferTimeout;
    public bool IsTimerActive => _isTimerActive;
    public bool IsShown => SceneObject.ActiveSelf;

    private static float OfferSeconds => (float)GameSettings.ReviveOfferDuration.TotalSeconds;

    protected override void OnCreated()
    {
        // These two last as long as the object, not just while it is enabled: the panel hides
        // itself before an ad, yet must still hear that the ad broke off.
        GameController.RoundStarted += OnRoundStarted;
        AdManager.AdNotFinished += AdManagerOnAdNotFinished;
        if (_adButton is not null)
        {
            _adButton.AdTag = AdTag;
            _adButton.OnBeforeAdShown = () =>
            {
                UpdateAdButtonsState(false);
                Hide();
            };
            _adButton.OnAdFinished = () =>
            {
                ProcessResult(true);
                // Counted after the revive is handled, so this revive raises only the price of the
                // next offer.
                _revivesCount++;
            };
        }
        var escape = SceneObject.AddComponent<EscapeComponent>();
        escape.InterfaceButton = _discardButton;
        // Going back counts as refusing the offer and ends the round.
        escape.CloseMethod = () => ProcessResult(false);
    }

    protected override void OnDestroyed()
    {
        GameController.RoundStarted -= OnRoundStarted;
        AdManager.AdNotFinished -= AdManagerOnAdNotFinished;
    }

    protected override void OnEnabled()
    {
        ButtonComponent.Subscribe(_payButton, _onPay ??= PayButtonOnClick);
        ButtonComponent.Subscribe(_adButton, _onAd ??= AdButtonOnClick);
        ButtonComponent.Subscribe(_disabledAdButton, _onDisabledAd ??= DisabledAdButtonOnClick);
        ButtonComponent.Subscribe(_discardButton, _onDiscard ??= DiscardButtonOnClick);
        InputManager.TouchStarted += _onTouch ??= OnTouchStarted;
    }

    protected override void OnDisabled()
    {
        ButtonComponent.Unsubscribe(_payButton, _onPay);
        ButtonComponent.Unsubscribe(_adButton, _onAd);
        ButtonComponent.Unsubscribe(_disabledAdButton, _onDisabledAd);
        ButtonComponent.Unsubscribe(_discardButton, _onDiscard);
        if (_onTouch is not null)
            InputManager.TouchStarted -= _onTouch;
    }

    /// <summary>Fewer than 100 points cost 5 crowns, fewer than 200 cost 10, more 20; side worlds double a base price per revive.</summary>
    public static int PriceFor(int points, bool infiniteRevives, int revivesCount)
    {
        // Only these worlds use the count: with a base cost of 10, counts 0, 1 and 2 give 10, 20
        // and 40. A negative count is treated as 0, so the price can't fall below the base.
        if (infiniteRevives)
        {
            // Doubling per revive, held at the largest price an integer can hold rather than wrapping round.
            var price = GameSettings.ReviveAdventureBaseCost * Math.Pow(2, Math.Max(0, revivesCount));
            return price >= int.MaxValue ? int.MaxValue : (int)price;
        }
        // The bounds belong to the dearer step: 99 points cost 5, 100 and 199 cost 10, and 200
        // costs 20.
        return points < 100 ? 5 : points < 200 ? 10 : 20;
    }

    /// <summary>
    /// With true, a fresh offer starts: full time and no discard button. With false, the panel
    /// comes back with the time it had left and the countdown standing still.
    /// </summary>
    public void Show(bool resetTimerParams)
    {
        SceneObject.SetActive(true);
        _revivePrice = PriceFor(GameController.Points, LevelController.IsWorldWithInfiniteRevives, _revivesCount);
        if (resetTimerParams)
        {
            _remainingOfferTimeout = OfferSeconds;
            _discardButton?.Hide(true, null);
        }
        _adUnavailableHintMaxPoints?.SceneObject.SetActive(false);
        _adUnavailableHintVideoNotLoaded?.SceneObject.SetActive(false);
        if (GameData.Tutorial.IsReviveUsed)
        {
            if (_priceLabel is not null)
            {
                Money.Show(_priceLabel, _revivePrice, ResourceType.Crowns);
                _priceLabel.SceneObject.SetActive(true);
            }
            _freeLabel?.SceneObject.SetActive(false);
            _isTimerActive = resetTimerParams;
        }
        else
        {
            _priceLabel?.SceneObject.SetActive(false);
            _freeLabel?.SceneObject.SetActive(true);
            // The free revive waits for the player, so no time runs off.
            _isTimerActive = false;
        }
        UpdateFill();
    }

    public void Hide() => SceneObject.SetActive(false);

    public void ProcessResult(bool isOfferTaken)
    {
        if (isOfferTaken)
            GameController.Instance.OnRevive();
        else
            GameController.Instance.OnGameOver();
        Hide();
    }

    public void Revive() => ProcessResult(true);

    /// <summary>
    /// Compares with the ad button's present state first, because OnFrame calls this each frame and
    /// Show or Hide should run only on a change.
    /// </summary>
    public void UpdateAdButtonsState(bool value)
    {
        if (_adButton is null || _adButton.SceneObject.ActiveSelf == value)
            return;
        if (value)
        {
            _adButton.Show();
            _disabledAdButton?.Hide(true, null);
        }
        else
        {
            _adButton.Hide(true, null);
            _disabledAdButton?.Show();
        }
    }

    protected override void OnFrame()
    {
        if (_isTimerActive)
        {
            _remainingOfferTimeout -= Runtime!.Clock.DeltaTime;
            UpdateFill();
        }
        // Checked even when the timer is off, since touches also lower the timeout. The return
        // keeps the ad buttons untouched once the panel is hidden.
        if (_remainingOfferTimeout <= 0f)
        {
            _isTimerActive = false;
            ProcessResult(false);
            return;
        }
        // A video can replace a payment only below 20 crowns, so outside the infinite worlds it is
        // ruled out from 200 points on.
        UpdateAdButtonsState(AdManager.IsRewardedVideoAdReady && GameData.Tutorial.IsReviveUsed && _revivePrice < 20);
    }

    private void PayButtonOnClick(ButtonComponent _)
    {
        // The first revive costs nothing and leaves _revivesCount alone; setting the flag makes
        // later offers charge and count down.
        if (!GameData.Tutorial.IsReviveUsed)
        {
            GameData.Tutorial.IsReviveUsed = true;
            ProcessResult(true);
            return;
        }
        // Stopped before the balance is checked, so a player short of crowns keeps the open panel
        // and can still pay later, watch a video or discard.
        StopCountdown();
        if (GameData.Resources.HasEnoughResource(ResourceType.Crowns, _revivePrice, true))
        {
            GameData.Resources.Charge(ResourceType.Crowns, _revivePrice);
            UiAudioManager.Instance.PlayCollectShopCurrency();
            ProcessResult(true);
            _revivesCount++;
        }
    }

    private void AdButtonOnClick(ButtonComponent _) => StopCountdown();

    private void DisabledAdButtonOnClick(ButtonComponent _)
    {
        StopCountdown();
        if (LevelController.IsWorldWithInfiniteRevives)
            return;
        if (GameController.Points > 200)
            _adUnavailableHintMaxPoints?.SceneObject.SetActive(true);
        else
            _adUnavailableHintVideoNotLoaded?.SceneObject.SetActive(true);
    }

    private void DiscardButtonOnClick(ButtonComponent _) => ProcessResult(false);

    /// <summary>
    /// Show(true) hid the discard button; it returns here because the clock no longer ends the
    /// offer.
    /// </summary>
    private void StopCountdown()
    {
        _isTimerActive = false;
        _discardButton?.Show();
    }

    private void OnTouchStarted(bool isOverUI)
    {
        if (!isOverUI && GameData.Tutorial.IsReviveUsed)
            _remainingOfferTimeout -= 1f;
    }

    private void OnRoundStarted() => _revivesCount = 0;

    private void AdManagerOnAdNotFinished(string? adTag)
    {
        // Other placements raise the same event, so only this panel's tag may end the round.
        if (adTag == AdTag)
            ProcessResult(false);
    }

    private void UpdateFill()
    {
        // With 5 seconds in all and 2 left the fill is 0.4. A touch can push the rest below zero,
        // hence the clamp; a zero duration gives an empty fill instead of a division by zero.
        if (_fill is not null)
            _fill.FillAmount = OfferSeconds > 0f ? Math.Clamp(_remainingOfferTimeout / OfferSeconds, 0f, 1f) : 0f;
    }
}
