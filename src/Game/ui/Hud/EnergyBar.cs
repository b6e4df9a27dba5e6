/*
 * Mirrors the hero's energy count in a row of animated slots. Enabling subscribes and draws the
 * current value, but with no living hero it leaves the slots as they are. The observable is kept
 * so that disabling unsubscribes from the same object, even if the player's character has changed
 * since.
 */
using Assets.Scripts.Extentions;
using Korvane.Engine;

namespace Korvane.UI;

/// <summary>The hero's dash energy in Downhill: one slot per unit, charged, wasted, or all unavailable.</summary>
public class EnergyBar : DisplayableComponent
{
    public const string ChargedState = "Charged";
    public const string WastedState = "Wasted";
    public const string UnavailableState = "Unavailable";

    [Data] private List<Animator> _energySlots = [];

    private Observable<int>? _energy;
    private Action<int>? _onEnergyChanged;

    protected override void OnEnabled()
    {
        var hero = GameController.PlayerCharacter;
        if (!hero.IsAlive())
            return;
        _energy = hero!.DownhillEnergyAmount;
        _energy.Changed += _onEnergyChanged ??= ShowEnergy;
        ShowEnergy(_energy.Value);
    }

    protected override void OnDisabled()
    {
        if (_energy is not null)
            _energy.Changed -= _onEnergyChanged;
        _energy = null;
    }

    private void ShowEnergy(int energy)
    {
        for (var i = 0; i < _energySlots.Count; i++)
        {
            // With three slots, 2 gives charged, charged, wasted; 0 gives all wasted; any negative
            // value marks all unavailable.
            var state = energy < 0 ? UnavailableState : i < energy ? ChargedState : WastedState;
            _energySlots[i].PlayState(state);
        }
    }
}
