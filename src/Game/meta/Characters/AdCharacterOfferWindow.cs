/*
 * Fills the offer from a character in Setup, then lets the player earn that character by videos
 * or, for the red dragon, pay for it. Setup has to run before the window is of use: until then
 * _character is null and both button handlers do nothing. Each finished video comes back through
 * the ad button to OnAdFinished, which stores the new count and either runs Setup again or hides
 * the window and grants the character.
 */
using Korvane.Engine;
using Korvane.Services.Ads;

namespace Korvane.UI.Windows;

/// <summary>Unlocks a character by a number of watched rewarded videos; the last one grants it and closes the window.</summary>
public class AdCharacterOfferWindow : Window
{
    public const string AdTagPrefix = "CharacterAd_";
    public const string GrantSource = "Armor_Window";

    [Data] private TextLocalizator? _adTip;
    [Data] private Image? _icon;
    [Data] private TextLocalizator? _nameLabel;
    [Data] private Label? _currentLevelLabel;
    [Data] private Image[] _weaponIcons = [];
    [Data] private Label? _priceLabel;
    [Data] private ButtonComponent? _buyButton;
    [Data] private AdButtonComponent? _adButton;

    private CharacterController? _character;
    private Action<ButtonComponent>? _onBuy;

    public CharacterController? Character => _character;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (_adButton is not null)
            _adButton.OnAdFinished = OnAdFinished;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // Skipped until Setup has supplied a character; Setup writes the same tag, so either order
        // of the two leaves the button tagged.
        if (_adButton is not null && _character is not null)
            _adButton.AdTag = AdTagPrefix + _character.Id;
        ButtonComponent.Subscribe(_buyButton, _onBuy ??= BuyButtonOnClick);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        ButtonComponent.Unsubscribe(_buyButton, _onBuy);
    }

    public void Setup(CharacterController character)
    {
        _character = character;
        Screens.CharacterPicture.Apply(_icon, character.PreviewSprite);
        _nameLabel?.SetLocalizationKey(character.Name);
        if (_currentLevelLabel is not null)
            _currentLevelLabel.Text = "1";
        _adTip?.SetParams(GameData.Characters.GetCharacterWatchedAdsCount(character.Id), character.PriceData.RequiredAdsCount);
        if (_adButton is not null)
        {
            _adButton.AdTag = AdTagPrefix + character.Id;
            // Readiness is read at each Setup, so it is looked at again after every video that
            // does not complete the offer.
            _adButton.SetActive(AdManager.IsRewardedVideoAdReady);
        }
        // Two conditions must hold: the red dragon's id and a price above 0, so a zero price
        // leaves only the videos.
        _buyButton?.SetActive(character.Id == GameSettings.CharacterIds.RedDragon && (int)character.PriceData.Price > 0);
        Screens.CharacterPicture.ApplyWeapons(_weaponIcons, character, 1);
        if (_priceLabel is not null)
            _priceLabel.Text = character.GetLocalizedPrice();
    }

    private void OnAdFinished()
    {
        if (_character is not { } character)
            return;
        // With RequiredAdsCount 3, the videos bring watched to 1 and 2, which only refresh the
        // window, then to 3, which fails the test below and grants the character.
        var watched = GameData.Characters.GetCharacterWatchedAdsCount(character.Id) + 1;
        GameData.Characters.SetCharacterWatchedAdsCount(character.Id, watched);
        if (watched < character.PriceData.RequiredAdsCount)
        {
            Setup(character);
            return;
        }
        Hide(true, null);
        GameController.Instance.GrantCharacter(character.Id, GrantSource);
    }

    private void BuyButtonOnClick(ButtonComponent _)
    {
        // Repeats the id test from Setup, so no other character can be charged for through this
        // handler.
        if (_character is not { } character || character.Id != GameSettings.CharacterIds.RedDragon)
            return;
        var price = character.PriceData.Price;
        if (!GameData.Resources.HasEnoughResource(price, true))
            return;
        GameData.Resources.Charge(price);
        GameController.Instance.GrantCharacter(character.Id, GrantSource);
    }
}
