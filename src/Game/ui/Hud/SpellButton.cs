/*
 * Shows one spell's energy on a button and casts through the player character when clicked.
 * UpdateSpell moves the energy subscription from the old spell to the new one and then paints the
 * current state; after that EnergyOnChanged repaints on changes. The click handler follows
 * enabling and disabling, but the energy one stays until the spell is replaced or the button
 * destroyed, so the fill is kept current while disabled.
 */
using Korvane.Engine;

namespace Korvane.UI;

/// <summary>The hero's castable spell: its icon, its energy as a fill, a white frame while ready; a tap casts it.</summary>
public class SpellButton : ButtonComponent
{
    [Data] private Image? _icon;
    [Data] private Image? _fillableImage;
    [Data] private SceneObject? _whiteFrame;
    [Data] private SceneObject? _whiteFlash;
    [Data] private Color _readyColor = Color.White;
    [Data] private Color _notReadyColor = new(0.6f, 0.6f, 0.6f, 1f);
    private ActiveSpell? _spell;
    private Action<int>? _onEnergyChanged;
    private Action<ButtonComponent>? _onClick;

    public ActiveSpell? Spell => _spell;

    public void UpdateSpell(ActiveSpell? spell)
    {
        // Detaches before _spell is overwritten, since the old spell could not be reached
        // afterwards.
        if (_spell is not null)
            _spell.Energy.Changed -= _onEnergyChanged;
        _spell = spell;
        if (spell is null)
            return;
        spell.Energy.Changed += _onEnergyChanged ??= EnergyOnChanged;
        EnergyOnChanged(spell.Energy.Value);
        if (_icon is not null)
            _icon.Sprite = spell.SpellData?.Icon;
        _whiteFlash?.SetActive(true);
        Show();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Click += _onClick ??= OnClick;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Click -= _onClick;
    }

    protected override void OnDestroyed()
    {
        if (_spell is not null)
            _spell.Energy.Changed -= _onEnergyChanged;
    }

    private void EnergyOnChanged(int value)
    {
        if (_spell is null)
            return;
        // The cast keeps the fraction: energy 3 of 4 fills 0.75, where integer division would give
        // 0. A capacity of 0 gives an empty fill.
        var capacity = _spell.EnergyCapacity;
        if (_fillableImage is not null)
            _fillableImage.FillAmount = capacity > 0 ? (float)value / capacity : 0f;
        var ready = _spell.IsReady;
        if (_icon is not null)
            _icon.Color = ready ? _readyColor : _notReadyColor;
        _whiteFrame?.SetActive(ready);
    }

    private static void OnClick(ButtonComponent button) => GameController.PlayerCharacter?.UseScroll();
}
