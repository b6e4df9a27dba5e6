/*
 * Draws one weapon's level and active state on a button and follows both through their change
 * events. Setup swaps the weapon, subscribes and draws; UpdateView redraws all but the lock mark,
 * which the palette sets through SetLockMark. Disabling drops the subscriptions but keeps the
 * weapon, so enabling can run Setup again on it and pick up changes made meanwhile.
 */
using Assets.Scripts.Extentions;
using System.Globalization;
using Korvane.Engine;
using Korvane.Player.Weapons;

namespace Korvane.UI;

/// <summary>A weapon of the palette: its icon, level and whether it is in hand; a weapon not owned is dimmed and untappable.</summary>
public class WeaponSlot : ButtonComponent
{
    public const string LevelFlashState = "Flash";

    [Data] private Image? _icon;
    [Data] private Label? _levelLabel;
    [Data] private Image? _selectionFrame;
    [Data] private float _disabledFrameAlpha = 0.3f;
    [Data] private float _disabledIconAlpha = 0.4f;
    [Data] private SceneObject? _selectionLock;
    [Data] private Animator? _levelUpdateAnimator;
    private Weapon? _weapon;
    private Action<int>? _onLevelChanged;
    private Action<bool>? _onIsActiveChanged;
    /// <summary>
    /// True while the handlers are on _weapon; false with a weapon still held after OnDisabled.
    /// </summary>
    private bool _subscribed;

    public WeaponType WeaponType => _weapon?.Type ?? WeaponType.None;

    public Weapon? Weapon => _weapon;

    public bool IsLockMarked => _selectionLock is { ActiveSelf: true };

    public void Setup(Weapon? weapon)
    {
        // Has to run before _weapon changes, since it detaches from whatever that field holds.
        Unsubscribe();
        _weapon = weapon;
        if (weapon is null)
            return;
        if (_icon is not null)
            _icon.Sprite = weapon.WeaponPaletteIcon;
        weapon.Level.Changed += _onLevelChanged ??= LevelOnChanged;
        weapon.IsActive.Changed += _onIsActiveChanged ??= IsActiveOnChanged;
        _subscribed = true;
        UpdateView();
    }

    public void UpdateView()
    {
        if (_weapon is null)
            return;
        // Level 0 counts as not owned: the label is hidden and keeps its old text, the icon is
        // dimmed and the button takes no taps.
        var level = _weapon.Level.Value;
        if (_selectionFrame is not null)
            _selectionFrame.Color = _selectionFrame.Color.WithAlpha(_weapon.IsActive.Value ? 1f : _disabledFrameAlpha);
        if (_icon is not null)
            _icon.Color = _icon.Color.WithAlpha(level > 0 ? 1f : _disabledIconAlpha);
        if (_levelLabel is not null)
        {
            _levelLabel.SceneObject.SetActive(level > 0);
            if (level > 0)
                _levelLabel.Text = level.ToString(CultureInfo.InvariantCulture);
        }
        IsInteractive = level > 0;
    }

    public void SetLockMark(bool locked) => _selectionLock?.SetActive(locked);

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Unsubscribe();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // Skipped when Setup already subscribed while the slot was disabled.
        if (_weapon is not null && !_subscribed)
            Setup(_weapon);
    }

    private void Unsubscribe()
    {
        if (!_subscribed || _weapon is null)
            return;
        _subscribed = false;
        _weapon.Level.Changed -= _onLevelChanged;
        _weapon.IsActive.Changed -= _onIsActiveChanged;
    }

    /// <summary>
    /// The flash plays on a reported level change only, not when Setup or enabling redraws.
    /// </summary>
    private void LevelOnChanged(int level)
    {
        UpdateView();
        _levelUpdateAnimator.PlayState(LevelFlashState);
    }

    private void IsActiveOnChanged(bool isActive) => UpdateView();
}
