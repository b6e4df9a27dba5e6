/*
 * Draws one spell tile from the assigned spell data, the tower's current level and the spell's own
 * level. Assigning SpellData picks between the spell and the coming-soon look; Refresh decides
 * whether the tower level opens the tile, and UpdateVisualization draws the pips and the price.
 * While enabled with a spell, the tile listens to its button, to selection changes and to
 * level-ups. SpellData has to be set before the tile is enabled for this, since OnEnabled
 * subscribes only when a spell is present.
 */
using Korvane.Engine;

namespace Korvane.UI.Screens.Tower;

/// <summary>
/// One spell of a tower block: its icon and level pips, what its next level costs (or that it is at
/// its top), a frame while it is the selected spell, and a press that opens its information window.
/// Without a spell the tile only says that more is coming.
/// </summary>
public class TowerScreenSpell : Behaviour
{
    [Data] private Image? _spellIcon;
    [Data] private SceneObject? _unavailableLabel;
    [Data] private ButtonComponent? _openSpellInformationButton;
    [Data] private SceneObject? _comingSoon;
    [Data] private SceneObject? _availableBackground;
    [Data] private SceneObject? _unavailableBackground;
    [Data] private SceneObject? _infoContainer;
    [Data] private SceneObject? _infoContainerUnavailableBackground;
    [Data] private SceneObject? _infoContainerAvailableBackground;
    [Data] private SceneObject? _infoContainerMaxLevelBackground;
    [Data] private TextLocalizator? _unlockPriceLabel;
    [Data] private TextLocalizator? _upgradePriceLabel;
    [Data] private TextLocalizator? _maxLevelLabel;
    [Data] private SceneObject? _selectionFrame;
    [Data] private Color _unknownLevelColor = new(0.45f, 0.4f, 0.35f, 1f);
    [Data] private Image[] _backgroundImages = [];

    private SpellsData.SpellData? _spellData;
    /// <summary>
    /// The delegates are made on first use and kept, so OnDisabled removes the very ones OnEnabled
    /// added.
    /// </summary>
    private Action<ButtonComponent>? _onOpen;
    private Action<SpellType?>? _onSelected;
    private Action<SpellType>? _onLeveledUp;
    /// <summary>
    /// Records that OnEnabled got as far as subscribing. SpellData can be set or cleared while the
    /// tile is enabled, so its being null can't tell OnDisabled what to undo.
    /// </summary>
    private bool _subscribed;

    /// <summary>
    /// The setter redraws icon, pips and price, but it neither subscribes nor compares the tower
    /// level; OnEnabled and Refresh do that.
    /// </summary>
    public SpellsData.SpellData? SpellData
    {
        get => _spellData;
        set
        {
            _spellData = value;
            if (value is not null)
            {
                _comingSoon?.SetActive(false);
                _openSpellInformationButton?.SceneObject.SetActive(true);
                if (_spellIcon is not null)
                    _spellIcon.Sprite = value.Icon;
                UpdateVisualization();
            }
            else
            {
                _comingSoon?.SetActive(true);
                _openSpellInformationButton?.SceneObject.SetActive(false);
                _unavailableLabel?.SetActive(false);
            }
        }
    }

    public SceneObject? SelectionFrame => _selectionFrame;

    protected override void OnEnabled()
    {
        Refresh();
        if (_spellData is null)
            return;
        ButtonComponent.Subscribe(_openSpellInformationButton, _onOpen ??= OpenSpellInformationButtonOnClick);
        GameData.Tower.SelectedSpellType.Changed += _onSelected ??= SelectedSpellTypeOnChanged;
        GameController.SpellLeveledUp += _onLeveledUp ??= OnSpellLeveledUp;
        _subscribed = true;
    }

    protected override void OnDisabled()
    {
        if (!_subscribed)
            return;
        ButtonComponent.Unsubscribe(_openSpellInformationButton, _onOpen);
        GameData.Tower.SelectedSpellType.Changed -= _onSelected;
        GameController.SpellLeveledUp -= _onLeveledUp;
        _subscribed = false;
    }

    /// <summary>Whether the tile's level is built decides its look; the block calls this again after a build.</summary>
    public void Refresh()
    {
        if (_spellData is null)
        {
            _infoContainer?.SetActive(false);
            _availableBackground?.SetActive(false);
            _unavailableBackground?.SetActive(true);
            return;
        }
        // A spell with LevelAvailability 3 stays closed at tower level 2 and opens at level 3.
        var available = _spellData.LevelAvailability <= (int)GameData.Tower.CurrentLevel.Value;
        _infoContainer?.SetActive(available);
        _availableBackground?.SetActive(available);
        _unavailableBackground?.SetActive(!available);
        UpdateVisualization();
        // The selection may have changed while the tile wasn't listening, so the current value is
        // passed to the handler by hand.
        SelectedSpellTypeOnChanged(GameData.Tower.SelectedSpellType.Value);
    }

    public void UpdateVisualization()
    {
        if (_spellData is null)
            return;
        var level = GameData.Tower.GetSpellLevel(_spellData.SpellType);
        var max = _spellData.MaxLevel;
        var sprite = _spellData.IsPassive ? GameSettings.PassiveSpellBackgroundSprite : GameSettings.ActiveSpellBackgroundSprite;
        // With five images, a top level of 3 and a level of 2, pips 0 and 1 are white, pip 2 takes
        // the unknown-level colour, and pips 3 and 4 are hidden. The first pip is white even at
        // level 0.
        for (var i = 0; i < _backgroundImages.Length; i++)
        {
            var pip = _backgroundImages[i];
            pip.SceneObject.SetActive(i < max);
            pip.Sprite = sprite;
            pip.Color = i < level || i == 0 ? Color.White : _unknownLevelColor;
        }
        // A spell without a price gets the top-level look too, even when its level is below the
        // maximum.
        if (level < max && _spellData.Price is { } price)
        {
            var affordable = GameData.Resources.HasEnoughResource(price, false);
            _infoContainerUnavailableBackground?.SetActive(!affordable);
            _infoContainerAvailableBackground?.SetActive(affordable);
            _infoContainerMaxLevelBackground?.SetActive(false);
            // Level 0 is a spell not yet unlocked, so the price goes to the unlock label; from
            // level 1 on it goes to the upgrade label.
            var shown = level == 0 ? _unlockPriceLabel : _upgradePriceLabel;
            var other = level == 0 ? _upgradePriceLabel : _unlockPriceLabel;
            shown?.SetParams(price.ToString());
            shown?.SceneObject.SetActive(true);
            other?.SceneObject.SetActive(false);
            _maxLevelLabel?.SceneObject.SetActive(false);
        }
        else
        {
            _infoContainerUnavailableBackground?.SetActive(false);
            _infoContainerAvailableBackground?.SetActive(false);
            _infoContainerMaxLevelBackground?.SetActive(true);
            _unlockPriceLabel?.SceneObject.SetActive(false);
            _upgradePriceLabel?.SceneObject.SetActive(false);
            _maxLevelLabel?.SceneObject.SetActive(true);
        }
    }

    /// <summary>
    /// A null selection matches no spell, so it turns the frame off.
    /// </summary>
    private void SelectedSpellTypeOnChanged(SpellType? value) =>
        _selectionFrame?.SetActive(_spellData is not null && value == _spellData.SpellType);

    /// <summary>
    /// Redraws whichever spell levelled up, because the affordable look depends on the player's
    /// resources and not just on this spell's level.
    /// </summary>
    private void OnSpellLeveledUp(SpellType spellType) => UpdateVisualization();

    private void OpenSpellInformationButtonOnClick(ButtonComponent _)
    {
        if (_spellData is null)
            return;
        var window = WindowsManager.SpellInformationWindow;
        // The window gets its spell before Show, so it already holds the right one when it opens.
        window.SpellData = _spellData;
        window.Show();
    }
}
