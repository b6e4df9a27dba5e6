/*
 * Builds one tile per listed character in OnCreated and routes everything else through
 * UpdateSelection, which fills the panel, previews the hero and chooses the buttons. Show calls it
 * for the remembered or selected character, a tile press for the pressed one, and the grant,
 * level-up and ad events call it a frame later. _selectedCharacterItem is the shared state that
 * the button handlers act on. Previews never write the player's selection, so OnDisabled can put
 * the selected hero back on the stand.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Korvane.Enviroment;
using Korvane.Player.Weapons;
using Korvane.Services.Ads;

namespace Korvane.UI.Screens;

/// <summary>
/// The characters page: a strip of tiles, one per character of the list, and a panel for the selected
/// tile. Selecting a tile previews the character on the hero's stand; only the use button changes the
/// player's selection. Owned characters are used and upgraded here, the paladin is unlocked by videos,
/// the red dragon bought for its price and trophy-priced characters through the trophies purchase.
/// </summary>
public class CharactersScreen : Screen, ICopiesTemplates
{
    public const string ItemNotFoundMessage = "Unable to find item (expected characterId: '";

    [Data] private CharacterItem? _characterItemTemplate;
    [Data] private RectTransform? _viewportRectTransform;
    [Data] private RectTransform? _contentTransform;
    [Data] private TextLocalizator? _currentCharacterName;
    [Data] private Image[] _currentCharacterWeapons = [];
    [Data] private ButtonComponent? _buyButton;
    [Data] private Label? _priceLabel;
    [Data] private ButtonComponent? _useButton;
    [Data] private ButtonComponent? _upgradeButton;
    [Data] private ButtonComponent? _adButton;
    [Data] private Label? _adCountLabel;
    [Data] private Label? _characterLevelLabel;

    private readonly List<CharacterItem> _items = [];
    /// <summary>
    /// Null until a tile is selected, and again after leaving for any screen but the shop; Show
    /// then falls back to the player's selected character.
    /// </summary>
    private CharacterItem? _selectedCharacterItem;

    private Action<ButtonComponent>? _onItemClick;
    private Action<ButtonComponent>? _onUse;
    private Action<ButtonComponent>? _onBuy;
    private Action<ButtonComponent>? _onUpgrade;
    private Action<ButtonComponent>? _onAd;
    private Action<string, string>? _onCharacterChanged;
    private Action<string?>? _onAdFinished;

    public override ScreenName ScreenName => ScreenName.Characters;

    public IReadOnlyList<CharacterItem> Items => _items;

    public CharacterItem? SelectedItem => _selectedCharacterItem;

    /// <summary>The strip's visible part: a tile outside it takes no press.</summary>
    public RectTransform? Viewport => _viewportRectTransform;

    protected override void OnCreated()
    {
        base.OnCreated();
        // The delegates are made once and kept, so OnDisabled removes the very instances that
        // OnEnabled added.
        _onItemClick = CharacterOnClick;
        _onUse = UseButtonOnClick;
        _onBuy = BuyButtonOnClick;
        _onUpgrade = UpgradeButtonOnClick;
        _onAd = AdButtonOnClick;
        _onCharacterChanged = UpdateVisualization;
        _onAdFinished = OnAdFinished;
        if (_characterItemTemplate is null || _contentTransform is null)
            return;
        // Tiles follow the order of CharactersList. They have to exist before OnEnabled, which
        // attaches the click handler only to tiles already in _items.
        foreach (var character in GameSettings.CharactersList)
        {
            var tile = SceneObject.Instantiate(_characterItemTemplate.SceneObject, _contentTransform.Transform).GetComponent<CharacterItem>()!;
            tile.SceneObject.SetActive(true);
            tile.SetCharacter(character);
            _items.Add(tile);
        }
    }

    public void AddCopiedTemplates(List<SceneObject> templates)
    {
        // Keeps the same guard and the same count as OnCreated, one template per listed character;
        // a change to how tiles are made there has to be matched here.
        if (_characterItemTemplate is null || _contentTransform is null)
            return;
        foreach (var _ in GameSettings.CharactersList)
            templates.Add(_characterItemTemplate.SceneObject);
    }

    // Each tile's first tap previews its hero: the weapons it arms with, the parts of its own the
    // stand's hero is refitted with (the selected one's too, as the page closes; a prop on its look too) and the companions its
    // armor brings on the stand's first frame are copied then.
    public void AddTemplatesCopiedInUse(List<SceneObject> templates)
    {
        // Both the player's hero and the runtime are needed to work out the copies; without
        // either, nothing is added.
        if (!GameController.HasInstance || SceneObject.Runtime is not { } runtime)
            return;
        WeaponsComponent.AddPreviewCopies(templates, GameController.PlayerCharacter, runtime);
        foreach (var character in GameSettings.CharactersList)
        {
            Runtime.AddRefitCopies(character.SceneObject, templates);
            // The search covers inactive children too, so an effect controller that is switched
            // off still adds its companions.
            character.GetComponentInChildren<EffectController>(includeInactive: true)?.AddCompanionTemplates(templates);
        }
    }

    // A previewed hero's tint takes in the parts' particle systems: their settings are saved now.
    public void CopiedInUse(SceneObject copy) => DayNightSpritesController.SaveParticleSystemsAhead(copy);

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // Every subscription made here has its counterpart in OnDisabled; one left behind would
        // make the handler run again for each time the page was opened.
        foreach (var item in _items)
            item.Click += _onItemClick;
        ButtonComponent.Subscribe(_useButton, _onUse!);
        ButtonComponent.Subscribe(_buyButton, _onBuy!);
        ButtonComponent.Subscribe(_upgradeButton, _onUpgrade!);
        ButtonComponent.Subscribe(_adButton, _onAd!);
        GameController.CharacterReceived += _onCharacterChanged;
        GameController.CharacterLeveledUp += _onCharacterChanged;
        // Grants, level-ups and videos can finish in windows opened over this page, so the panel
        // learns of them through these events.
        AdManager.AdFinished += _onAdFinished;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        foreach (var item in _items)
            item.Click -= _onItemClick;
        ButtonComponent.Unsubscribe(_useButton, _onUse);
        ButtonComponent.Unsubscribe(_buyButton, _onBuy);
        ButtonComponent.Unsubscribe(_upgradeButton, _onUpgrade);
        ButtonComponent.Unsubscribe(_adButton, _onAd);
        GameController.CharacterReceived -= _onCharacterChanged;
        GameController.CharacterLeveledUp -= _onCharacterChanged;
        AdManager.AdFinished -= _onAdFinished;
        // The previews are over: the stand shows the selected character again.
        if (GameController.HasInstance)
            GameController.Instance.SetCharacter(GameData.Characters.SelectedCharacterId, false);
    }

    public override void Show()
    {
        // Has to be read before base.Show(): an empty list means the tiles are not made yet, and
        // OnCreated may fill it during that call.
        var firstShowing = _items.Count == 0;
        base.Show();
        // Tiles are kept between showings, so locks and levels that changed while the page was
        // closed are brought up to date here.
        foreach (var item in _items)
            item.UpdateCharacterState();
        // A tile remembered from before a trip to the shop wins; otherwise the tile of the
        // player's selected character is looked up by id.
        var tile = _selectedCharacterItem;
        if (tile is null)
        {
            var id = GameData.Characters.SelectedCharacterId;
            foreach (var item in _items)
                if (item.Character?.Id == id)
                {
                    tile = item;
                    break;
                }
            if (tile is null)
            {
                // Reached when no tile has the selected id, which includes the case of no tiles at
                // all. The panel is then left unfilled and the strip is not moved.
                Log.Error(ItemNotFoundMessage + id + "')", this);
                return;
            }
        }
        UpdateSelection(tile);
        if (_contentTransform is null || _viewportRectTransform is null)
            return;
        // New tiles have no position until the layout has run, and the centring below reads the
        // tile's position, so the first showing lays the strip out at once.
        if (firstShowing)
            LayoutRebuilder.Rebuild(_contentTransform);
        // Moves the strip so that the tile lies in the middle of the viewport: with a width of 600
        // and a tile at 850, x is 300 - 850 = -550, which brings the tile to 300. The height stays
        // as it was.
        var x = _viewportRectTransform.Rect.Width / 2 - tile.RectTransform.AnchoredPosition.X;
        _contentTransform.AnchoredPosition = new Vector2(x, _contentTransform.AnchoredPosition.Y);
    }

    public override void Hide(Screen nextScreen, bool immediate, Action? callback)
    {
        // A trip to the shop (to find the price) comes back to the same tile.
        if (nextScreen.ScreenName != ScreenName.Shop)
            _selectedCharacterItem = null;
        base.Hide(nextScreen, immediate, callback);
    }

    public override void Hide(bool immediate, Action? callback)
    {
        // The panel's four buttons are hidden with the same immediacy as the page. UpdateSelection
        // shows the right ones again at the next Show.
        base.Hide(immediate, callback);
        _upgradeButton?.Hide(immediate, null);
        _useButton?.Hide(immediate, null);
        _buyButton?.Hide(immediate, null);
        _adButton?.Hide(immediate, null);
        // The camera and the level may not exist when the page closes, so each is asked only if it
        // has an instance.
        if (GameplayCamera.HasInstance)
            GameplayCamera.ZoomOut();
        if (LevelController.HasInstance)
            LevelController.Instance.ZoomOutHero();
    }

    /// <summary>Selects a tile: the panel shows its character, and the stand previews it.</summary>
    public void UpdateSelection(CharacterItem item)
    {
        // A tile that has not been given a character is ignored, and the earlier selection stands.
        if (item.Character is not { } character)
            return;
        var id = character.Id;
        _currentCharacterName?.SetLocalizationKey(character.Name);
        // A stored level of 0 means the player has none for this character, so the panel shows its
        // InitialLevel: stored 0 with an initial level of 1 shows 1, stored 4 shows 4.
        var stored = GameData.Characters.GetCharacterLevel(id);
        var level = stored == 0 ? character.InitialLevel : stored;
        CharacterPicture.ApplyWeapons(_currentCharacterWeapons, character, level);
        if (_characterLevelLabel is not null)
            _characterLevelLabel.Text = level.ToString(CultureInfo.InvariantCulture);
        // Changes only the hero on the stand. The saved selection is written by UseButtonOnClick,
        // through SelectCharacter.
        GameController.Instance.SetCharacter(id, false);
        _selectedCharacterItem = item;

        // The raw words are compared because both sentinels are nonzero: a test against 0 would
        // take False for true. A character on a test drive counts as not owned even if it reads as
        // unlocked, so its ways of being obtained stay on offer.
        var owned = (int)GameData.Characters.IsUnlocked(id) == (int)SecureBoolean.True
            && !(GameData.Characters.IsTestDriveActive && GameData.Characters.TestDriveCharacterId == id);
        if (owned)
        {
            _useButton?.Show();
            _buyButton?.Hide(true, null);
            _adButton?.Hide(true, null);
            // Uses the stored level, not the displayed one; at MaxCharacterLevel the button goes,
            // as there is nothing left to upgrade to.
            _upgradeButton?.SetActive(stored < GameSettings.MaxCharacterLevel);
            return;
        }
        // From here on the character is not owned. Each branch sets its button both ways, shown or
        // hidden, because the previous tile may have left it in the other state.
        _useButton?.Hide(true, null);
        _upgradeButton?.Hide(true, null);
        if (id == GameSettings.CharacterIds.Paladin)
        {
            // Watched over required: 2 videos out of 5 read "2/5".
            if (_adCountLabel is not null)
                _adCountLabel.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}",
                    GameData.Characters.GetCharacterWatchedAdsCount(id), character.PriceData.RequiredAdsCount);
            _adButton?.Show();
        }
        else
        {
            _adButton?.Hide(true, null);
        }
        if (IsSoldHere(character))
        {
            if (_priceLabel is not null)
                _priceLabel.Text = character.GetLocalizedPrice();
            _buyButton?.Show();
        }
        else
        {
            _buyButton?.Hide(true, null);
        }
    }

    /// <summary>
    /// Decides whether the buy button appears. The red dragon passes whatever its price type; any
    /// other character needs a price in trophies and must not be among the daily rewards. So a
    /// trophy-priced character found in that list gets no buy button, and neither does one priced
    /// in another resource.
    /// </summary>
    private static bool IsSoldHere(CharacterController character)
    {
        if (character.Id == GameSettings.CharacterIds.RedDragon)
            return true;
        if (character.PriceData.Price.ResourceType != ResourceType.Trophies)
            return false;
        foreach (var daily in GameSettings.DailyRewardCharcters)
            if (daily.Id == character.Id)
                return false;
        return true;
    }

    private void CharacterOnClick(ButtonComponent button)
    {
        // Click hands over the base button type; the tiles are CharacterItem buttons, so the cast
        // recovers the tile and its character.
        if (button is CharacterItem item)
            UpdateSelection(item);
    }

    private void UseButtonOnClick(ButtonComponent _)
    {
        if (_selectedCharacterItem?.Character is not { } character)
            return;
        var controller = GameController.Instance;
        // Has to come before ResetCharacter, which is given the selected id read back from
        // GameData; in the other order it would get the previous hero.
        controller.SelectCharacter(character.Id);
        // The stand previews it: that hero is made a new one in place rather than copied again.
        controller.ResetCharacter(GameData.Characters.SelectedCharacterId);
        ScreensManager.OpenScreen(ScreenName.Start, false);
    }

    /// <summary>
    /// The two branches follow IsSoldHere: the red dragon is checked, charged and granted here,
    /// while a trophy price is handed to the purchaser as a whole. The panel is not refreshed
    /// directly; that happens when CharacterReceived reaches UpdateVisualization.
    /// </summary>
    private void BuyButtonOnClick(ButtonComponent _)
    {
        if (_selectedCharacterItem?.Character is not { } character)
            return;
        var price = character.PriceData.Price;
        if (character.Id == GameSettings.CharacterIds.RedDragon)
        {
            // Nothing is charged or granted unless this check passes, so it has to stay ahead of
            // Charge.
            if (!GameData.Resources.HasEnoughResource(price, true))
                return;
            GameData.Resources.Charge(price);
            GameController.Instance.GrantCharacter(character.Id, "Shop");
        }
        else if (price.ResourceType == ResourceType.Trophies)
        {
            Assets.Scripts.Services.Purchaser.BuyCharacterWithTrophies(character, "Shop");
        }
    }

    private void UpgradeButtonOnClick(ButtonComponent _)
    {
        if (_selectedCharacterItem?.Character is not { } character)
            return;
        var window = WindowsManager.CharacterUpgradeWindow;
        // Setup goes before Show so that the window opens already filled for this character. An
        // upgrade made there comes back to the page through CharacterLeveledUp.
        window.Setup(character);
        window.Show();
    }

    private void AdButtonOnClick(ButtonComponent _)
    {
        if (_selectedCharacterItem?.Character is not { } character)
            return;
        var window = WindowsManager.AdCharacterOfferWindow;
        // Setup goes first here too: the window takes its ad tag from the character when it is
        // enabled.
        window.Setup(character);
        window.Show();
    }

    // A grant raises its event before the character is stored as unlocked: look on the next frame.
    private void UpdateVisualization(string characterId, string source) =>
        DelayedCalls.NextFrame(() =>
        {
            foreach (var item in _items)
            {
                // Only the tile of the character in the event is refreshed; an id without a tile
                // changes nothing.
                if (item.Character?.Id != characterId)
                    continue;
                item.UpdateCharacterState();
                // Only the selected tile refreshes the panel. Calling UpdateSelection for another
                // one would move the selection and swap the hero on the stand.
                if (ReferenceEquals(item, _selectedCharacterItem))
                    UpdateSelection(item);
            }
        });

    /// <summary>
    /// The tag is not looked at: any finished video refreshes the selected tile's panel, which
    /// brings the paladin's counter up to date. Waiting a frame means the result does not depend on
    /// whether AdCharacterOfferWindow stores its new count before or after this handler runs.
    /// </summary>
    private void OnAdFinished(string? adTag) =>
        DelayedCalls.NextFrame(() =>
        {
            // The selection is read when the delayed call runs, not when the video ended; if it
            // has been cleared by then, nothing happens.
            if (_selectedCharacterItem is { } item)
                UpdateSelection(item);
        });
}
