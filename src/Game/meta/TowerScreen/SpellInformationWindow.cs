/*
 * Presents the spell held in SpellData and lets the player buy its next level or select it.
 * SpellData has to be set before the window is enabled, because OnEnabled takes the title and icon
 * from it and then calls UpdateVisualization for what depends on the level. A purchase charges the
 * price, raises the level and redraws after a short delay, or moves on to the intro screen if it
 * was an unlock. Selection runs both ways between the toggle and the stored selected spell type.
 * OnDisabled undoes the subscriptions made in OnEnabled.
 */
using Korvane.Engine;
using Korvane.UI.Components;

namespace Korvane.UI.Windows;

/// <summary>
/// One spell up close: picture, title, description, level pips, damage and the current level's text;
/// it sells the next level (or the unlock) and makes the spell the hero's selected spell.
/// </summary>
public class SpellInformationWindow : Window
{
    public const string FlashState = "Flash";
    public const float RefreshDelay = 0.1f;

    [Data] private TextLocalizator? _spellTitleLabel;
    [Data] private TextLocalizator? _spellLevelLabel;
    [Data] private Image? _spellIcon;
    [Data] private TextLocalizator? _spellDescriptionLabel;
    [Data] private TextLocalizator? _activeDamageLabel;
    [Data] private TextLocalizator? _passiveDamageLabel;
    [Data] private TextLocalizator? _levelDescriptionLabel;
    [Data] private ToggleComponent? _spellSelector;
    [Data] private ButtonComponent? _increaseLevelButton;
    [Data] private TextLocalizator? _increaseLabelPriceLabel;
    [Data] private TextLocalizator? _unlockLabelPriceLabel;
    [Data] private Color _unknownLevelColor = new(0.45f, 0.4f, 0.35f, 1f);
    [Data] private Image[] _backgroundImages = [];
    [Data] private Animator[] _levelIndicatorsFlashAnimators = [];

    private DelayedCallHandle _visualizationUpdatePointer;
    private Action<ToggleComponent, bool>? _onSelector;
    private Action<ButtonComponent>? _onIncrease;
    private Action<SpellType?>? _onSelected;
    private Action? _refresh;

    /// <summary>
    /// Assigning it redraws nothing. UpdateVisualization picks up a new spell's level, damage and
    /// price, but title and icon change only when the window is next enabled.
    /// </summary>
    public SpellsData.SpellData? SpellData { get; set; }

    public ToggleComponent? SpellSelector => _spellSelector;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (SpellData is { } spell)
        {
            _spellTitleLabel?.SetLocalizationKey(spell.Name);
            if (_spellIcon is not null)
                _spellIcon.Sprite = spell.Icon;
        }
        UpdateVisualization();
        if (_spellSelector is not null)
            _spellSelector.State.Changed += _onSelector ??= SpellSelectorStateOnChanged;
        ButtonComponent.Subscribe(_increaseLevelButton, _onIncrease ??= IncreaseLevelButtonOnClick);
        GameData.Tower.SelectedSpellType.Changed += _onSelected ??= SelectedSpellTypeOnChanged;
        // Changed reports only later changes, so the toggle is brought in line once by hand. This
        // has to follow the creation of _onSelector, without which the method returns early.
        SelectedSpellTypeOnChanged(GameData.Tower.SelectedSpellType.Value);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (_spellSelector is not null && _onSelector is not null)
            _spellSelector.State.Changed -= _onSelector;
        ButtonComponent.Unsubscribe(_increaseLevelButton, _onIncrease);
        if (_onSelected is not null)
            GameData.Tower.SelectedSpellType.Changed -= _onSelected;
        // Drops a redraw still pending from a purchase, so it does not run on a closed window.
        DelayedCalls.Stop(ref _visualizationUpdatePointer);
    }

    public void UpdateVisualization()
    {
        if (SpellData is not { } spell)
            return;
        var level = GameData.Tower.GetSpellLevel(spell.SpellType);
        var max = spell.MaxLevel;
        var sprite = spell.IsPassive ? GameSettings.PassiveSpellBackgroundSprite : GameSettings.ActiveSpellBackgroundSprite;
        // Pips past the spell's maximum are hidden, and those up to the current level are white.
        // With eight pips, a maximum of 5 and level 2, pips 0 and 1 are white, 2 to 4 have the
        // unknown colour and 5 to 7 are hidden.
        for (var i = 0; i < _backgroundImages.Length; i++)
        {
            var pip = _backgroundImages[i];
            pip.SceneObject.SetActive(i < max);
            pip.Sprite = sprite;
            pip.Color = i < level ? Color.White : _unknownLevelColor;
        }
        _spellLevelLabel?.SetParams(level);
        _spellDescriptionLabel?.SetLocalizationKey(spell.SpellDescription);
        if (spell.IsPassive)
        {
            _passiveDamageLabel?.SetParams(spell.Damage);
            _passiveDamageLabel?.SceneObject.SetActive(true);
            _activeDamageLabel?.SceneObject.SetActive(false);
        }
        else
        {
            // The bonus is a fraction added to the base damage: a multiplier of 0.2 at power 3
            // gives 0.6, so a damage of 50 is shown as 80. Passive spells show their plain damage.
            var bonus = GameSettings.PowerSpellDamageMultiplier * (int)GameData.Tower.Power;
            _activeDamageLabel?.SetParams(spell.Damage * (bonus + 1), bonus);
            _activeDamageLabel?.SceneObject.SetActive(true);
            _passiveDamageLabel?.SceneObject.SetActive(false);
        }
        // A spell at level 0 is still locked: the button carries the unlock price, and the
        // selector is hidden so that the spell cannot be chosen yet.
        if (level <= 0)
        {
            _unlockLabelPriceLabel?.SetParams(spell.Price?.ToString() ?? "");
            _unlockLabelPriceLabel?.SceneObject.SetActive(true);
            _increaseLabelPriceLabel?.SceneObject.SetActive(false);
            _levelDescriptionLabel?.SceneObject.SetActive(false);
            _increaseLevelButton?.SetActive(true);
            _spellSelector?.SceneObject.SetActive(false);
            return;
        }
        _levelDescriptionLabel?.SetLocalizationKey(spell.LevelDescription);
        _levelDescriptionLabel?.SceneObject.SetActive(true);
        if (level < max)
        {
            _increaseLabelPriceLabel?.SetParams(spell.Price?.ToString() ?? "");
            _increaseLabelPriceLabel?.SceneObject.SetActive(true);
            _unlockLabelPriceLabel?.SceneObject.SetActive(false);
            _increaseLevelButton?.SetActive(true);
        }
        else
        {
            // At the maximum level there is nothing left to sell, so only the selector remains.
            _increaseLevelButton?.SetActive(false);
        }
        _spellSelector?.SceneObject.SetActive(true);
    }

    private void IncreaseLevelButtonOnClick(ButtonComponent _)
    {
        // A spell without a price cannot be bought, so the press ends here before anything is
        // charged.
        if (SpellData is not { } spell || spell.Price is not { } price)
            return;
        if (!GameData.Resources.HasEnoughResource(price, true))
            return;
        GameData.Resources.Charge(price);
        GameController.LevelUpSpell(spell.SpellType);
        var level = GameData.Tower.GetSpellLevel(spell.SpellType);
        // Animators count from 0 and levels from 1, so reaching level 3 flashes entry 2. A level
        // with no animator is skipped.
        if (level - 1 >= 0 && level - 1 < _levelIndicatorsFlashAnimators.Length)
            _levelIndicatorsFlashAnimators[level - 1].Play(FlashState);
        UiAudioManager.Instance.PlayGreatCrystalLevelUpSound();
        // Level 1 right after a purchase means the spell was just unlocked. The window gives way
        // to the intro screen, so no redraw is scheduled.
        if (level == 1)
        {
            Hide(false, null);
            ScreensManager.OpenSpellIntroScreen(spell.SpellType);
            return;
        }
        DelayedCalls.AfterRealSeconds(ref _visualizationUpdatePointer, RefreshDelay, _refresh ??= UpdateVisualization);
    }

    private void SpellSelectorStateOnChanged(ToggleComponent toggle, bool isOn)
    {
        if (SpellData is not { } spell)
            return;
        // Switching the toggle off clears the selection to null and leaves the window open;
        // switching it on stores this spell and closes the window.
        GameData.Tower.SelectedSpellType.Value = isOn ? spell.SpellType : null;
        if (isOn)
            Hide(false, null);
    }

    // Mirrors the stored selection without writing it back.
    private void SelectedSpellTypeOnChanged(SpellType? value)
    {
        if (SpellData is not { } spell || _spellSelector is null || _onSelector is null)
            return;
        // The handler is detached while the toggle is set. Otherwise, choosing another spell would
        // switch this toggle off, and SpellSelectorStateOnChanged would overwrite that new choice
        // with null.
        _spellSelector.State.Changed -= _onSelector;
        _spellSelector.State.Value = value.HasValue && value.Value == spell.SpellType;
        _spellSelector.State.Changed += _onSelector;
    }
}
