/*
 * Drives the HUD of a round from two sides. Show and Hide set up and clear the widgets for the
 * current hero, while events change them during play: a world change swaps weapon controls for the
 * energy bar, and a revivable death schedules the revive offer. Death and revival are followed
 * from creation to destruction, the world name only while the page is enabled. The offer can be
 * opened by the delayed call or by Show itself, if the hero is already dead when the page comes
 * up.
 */
using Korvane.Engine;
using Korvane.Level;

namespace Korvane.UI.Screens;

/// <summary>
/// The page of a running round: the hero's HUD for the current world and, after a revivable death,
/// the revive offer, which decides whether the round goes on.
/// </summary>
public class GameScreen : Screen
{
    [Data] private RoundProgress? _roundProgress;
    [Data] private ReviveOffer? _reviveOffer;
    [Data] private float _reviveOfferDisplayDelay = 1f;
    [Data] private WeaponPalette? _weaponPalette;
    [Data] private WeaponLine? _weaponAcquisitionComponent;
    [Data] private SpellButton? _spellButton;
    [Data] private AcquiredSpellsSet? _acquiredSpellsSet;
    [Data] private EnergyBar? _energyBar;

    /// <summary>
    /// Holds the pending offer between the death and ShowReviveOffer. Hide leaves it running, so
    /// only OnDestroyed stops it.
    /// </summary>
    private DelayedCallHandle _reviveOfferDelayedCall;
    private Action<WorldName>? _onWorldChanged;
    private Action? _showOffer;

    public override ScreenName ScreenName => ScreenName.Game;

    public ReviveOffer? ReviveOffer => _reviveOffer;

    // Deaths are heard even while the page is hidden (a rescue walks the hero through with the
    // interface out of the way), so a revivable death always gets its offer.
    protected override void OnCreated()
    {
        base.OnCreated();
        CharacterController.Died += OnCharacterDied;
        CharacterController.Revived += OnCharacterRevived;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        CharacterController.Died -= OnCharacterDied;
        CharacterController.Revived -= OnCharacterRevived;
        // A death shortly before destruction would otherwise call ShowReviveOffer on a page that
        // no longer exists.
        DelayedCalls.Stop(ref _reviveOfferDelayedCall);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        LevelController.CurrentWorldName.Changed += _onWorldChanged ??= CurrentWorldNameOnChanged;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (_onWorldChanged is not null)
            LevelController.CurrentWorldName.Changed -= _onWorldChanged;
    }

    public override void Show()
    {
        base.Show();
        var hero = GameController.PlayerCharacter;
        // Repeated on each Show because the player character may have changed. Both weapon widgets
        // must be given the same component, and get null when there is no hero.
        _weaponAcquisitionComponent?.Setup(hero?.WeaponsComponent);
        _weaponPalette?.Setup(hero?.WeaponsComponent);
        var adventuresShown = WindowsManager.AdventuresWindow.IsShown;
        // The palette is shown only after the initial tutorial and while the adventures window is
        // closed. The same window also suppresses the spell button below.
        _weaponPalette?.SetActive(GameData.Tutorial.IsInitialTutorialComplete && !adventuresShown);
        _acquiredSpellsSet?.SetActive(true);
        if (hero.IsAlive() && hero!.ActiveSpell is { } spell && _spellButton is not null)
        {
            if (adventuresShown)
            {
                _spellButton.SetActive(false);
            }
            else
            {
                _spellButton.SetActive(true);
                _spellButton.UpdateSpell(spell);
            }
        }
        // IsAlive and IsDead are asked together, so IsAlive does not mean "has not died". Here it
        // also guards the null case before the hero is used. This branch restores the offer when
        // the page is shown again over a hero who is dead but can be revived.
        if (hero.IsAlive() && hero!.IsDead && hero.IsRevivable)
        {
            _energyBar?.Hide(false, null);
            _roundProgress?.Show(GameController.Points);
            _reviveOffer?.Show(false);
        }
    }

    public override void Hide(bool immediate, Action? callback)
    {
        _roundProgress?.Hide();
        _weaponPalette?.Hide(immediate, null);
        _spellButton?.Hide(immediate, null);
        _acquiredSpellsSet?.Hide(immediate, null);
        _energyBar?.Hide(immediate, null);
        _reviveOffer?.Hide();
        base.Hide(immediate, callback);
    }

    private void CurrentWorldNameOnChanged(WorldName world)
    {
        // Only Downhill changes the HUD: it replaces the spell button and weapon palette with the
        // energy bar. Other worlds leave the widgets as they are.
        if (world != WorldName.Downhill)
            return;
        _spellButton?.Hide(false, null);
        _weaponPalette?.Hide(false, null);
        _energyBar?.Show();
    }

    private void OnCharacterDied(CharacterController hero)
    {
        if (!hero.IsRevivable)
            return;
        // The offer waits for the configured delay after the death, one second by default. A death
        // that cannot be revived has returned above and schedules nothing.
        DelayedCalls.AfterSeconds(ref _reviveOfferDelayedCall, _reviveOfferDisplayDelay, _showOffer ??= ShowReviveOffer);
    }

    private void ShowReviveOffer()
    {
        // The player may have moved to another page during the delay, in which case the offer is
        // dropped. If this page is shown later with the hero still dead, Show opens the offer
        // itself.
        if (!ReferenceEquals(ScreensManager.CurrentScreen, this))
            return;
        // The page can be current and yet hidden, so it is brought up first to give the offer
        // something to appear on.
        if (!SceneObject.ActiveSelf)
            Show();
        _energyBar?.Hide(false, null);
        _roundProgress?.Show(GameController.Points);
        _reviveOffer?.Show(true);
    }

    private void OnCharacterRevived(CharacterController hero)
    {
        // Undoes what the offer displayed. The energy bar was hidden for it and returns only in
        // Downhill, the world where CurrentWorldNameOnChanged shows it.
        _roundProgress?.Hide();
        if (LevelController.CurrentWorldName.Value == WorldName.Downhill)
            _energyBar?.Show();
    }
}
