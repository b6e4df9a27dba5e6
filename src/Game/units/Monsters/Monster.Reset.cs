using Korvane.HeroEffects;
using System.Numerics;
using Korvane.Engine;
using Korvane.Units.Monsters.DeathEffects;

namespace Korvane.Units.Monsters;

public partial class Monster
{
    // Effects a death added (a fall death's may sit beside the template's own); each is undone at
    // reset and kept on the object for a later death, so a pooled monster's deaths add no components.
    private readonly List<DeathEffect> _addedDeathEffects = [];
    private readonly List<DeathEffect> _keptDeathEffects = [];
    private bool _isOwnDeathEffectApplied;

    /// <summary>An effect kept for a later death, or the hidden blood of one.</summary>
    internal bool IsKeptForReuse(object part)
    {
        foreach (var effect in _keptDeathEffects)
            if (ReferenceEquals(effect, part) || (effect is DefaultBloodDeathEffect blood && blood.IsHiddenBlood(part)))
                return true;
        return false;
    }

    /// <summary>
    /// Back to the spawn state: every effect a death added is undone and kept for reuse, the template's own
    /// effect is undone only if this life applied it, so a reused monster starts like a fresh one.
    /// </summary>
    public override void ResetObject()
    {
        base.ResetObject();

        for (var i = _addedDeathEffects.Count - 1; i >= 0; i--)
        {
            var effect = _addedDeathEffects[i];
            effect.Revert();
            _keptDeathEffects.Add(effect);
        }
        _addedDeathEffects.Clear();
        if (_isOwnDeathEffectApplied)
        {
            _deathEffect?.Revert();
            _isOwnDeathEffectApplied = false;
        }

        foreach (var item in _monsterItems)
            item.ResetObject();
        if (GetComponent<SheepConverter>() is { } sheepConverter)
            sheepConverter.Release();

        _isHit = false;
        DelayedCalls.Stop(ref _hitDelayedCall);
        _bloodBath = false;
        if (Rigidbody is not null)
        {
            Rigidbody.FreezeRotation = true;
            Rigidbody.Velocity = Vector2.Zero;
        }
        HealthComponent?.Reset();

        if (_visibleEntityDespawner is null)
            TrySetupVisibilityDespawner();
        else
            _visibleEntityDespawner.ResetObject();
    }
}
