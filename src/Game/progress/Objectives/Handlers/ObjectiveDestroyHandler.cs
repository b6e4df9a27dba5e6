/*
 * Turns destruction events into ObjectiveAchieved signals for one configured objective. Activate
 * picks a single static event by the object type and subscribes to it, or unsubscribes. A
 * monster's death must then pass the death, world, kind and spell tests, while scenery needs only
 * the right world. The handler keeps no count: each matching event raises one signal. Because the
 * events are static, they hold the handler until Activate(false) is called.
 */
using Assets.Scripts.Extentions;
using Korvane.Engine;
using Korvane.Units.Monsters;

namespace Korvane.Objectives.Handlers;

/// <summary>
/// Counts destroyed things of one kind, in some worlds, by some kinds of death (and, for spell deaths,
/// by one spell). Crates, bridges and stone blocks are counted by their own events, by world only.
/// </summary>
public sealed class ObjectiveDestroyHandler : IObjectiveHandler
{
    private readonly DeathType _deathType;
    private readonly DestroyableObjectType _destroyableObjectType;
    private readonly ObjectiveWorldName _objectiveWorldName;
    private readonly ObjectiveSpellType _objectiveSpellType;
    private readonly Action<Monster, SceneObject?, DeathType> _onMonsterDied;
    private readonly Action<Tnt> _onTntDestroyed;
    private readonly Action<Bridge> _onBridgeDestroyed;
    private readonly Action<Boulder> _onBoulderDestroyed;
    private bool _isActive;

    public ObjectiveDestroyHandler(DestroyableObjectType destroyableObjectType, DeathType deathType, ObjectiveWorldName worldName, ObjectiveSpellType spellType)
    {
        _destroyableObjectType = destroyableObjectType;
        _deathType = deathType;
        _objectiveWorldName = worldName;
        _objectiveSpellType = spellType;
        _onMonsterDied = OnMonsterDied;
        // Kept in fields because unsubscribing needs the same delegate; a lambda written anew at
        // the removal would not match and the subscription would stay.
        _onTntDestroyed = _ => OnSceneryDestroyed();
        _onBridgeDestroyed = _ => OnSceneryDestroyed();
        _onBoulderDestroyed = _ => OnSceneryDestroyed();
    }

    public event Action? ObjectiveAchieved;

    /// <summary>
    /// Defined by exclusion, so a newly added object type counts as a monster kind unless it is
    /// listed here.
    /// </summary>
    private bool WatchesMonsters => _destroyableObjectType is not (DestroyableObjectType.Undefined or DestroyableObjectType.TnT
        or DestroyableObjectType.Bridge or DestroyableObjectType.VolcanoStoneBlock);

    public void Activate(bool isActive)
    {
        // Without this guard a second Activate(true) would subscribe twice, and every destruction
        // would then signal twice.
        if (_isActive == isActive)
            return;
        _isActive = isActive;
        switch (_destroyableObjectType)
        {
            case DestroyableObjectType.TnT when isActive:
                Tnt.Destroyed += _onTntDestroyed;
                return;
            case DestroyableObjectType.TnT:
                Tnt.Destroyed -= _onTntDestroyed;
                return;
            case DestroyableObjectType.Bridge when isActive:
                Bridge.Destroyed += _onBridgeDestroyed;
                return;
            case DestroyableObjectType.Bridge:
                Bridge.Destroyed -= _onBridgeDestroyed;
                return;
            case DestroyableObjectType.VolcanoStoneBlock when isActive:
                Boulder.Destroyed += _onBoulderDestroyed;
                return;
            case DestroyableObjectType.VolcanoStoneBlock:
                Boulder.Destroyed -= _onBoulderDestroyed;
                return;
        }
        // Undefined reaches this point too but subscribes to nothing, so such a handler never
        // signals.
        if (WatchesMonsters)
        {
            if (isActive)
                Monster.Died += _onMonsterDied;
            else
                Monster.Died -= _onMonsterDied;
        }
    }

    private bool IsWorldSuitable()
    {
        if (_objectiveWorldName == ObjectiveWorldName.Any)
            return true;
        // Read at each event, not at activation, so a handler that stays active follows a change
        // of world.
        var current = LevelController.CurrentWorldName.Value.ToObjectiveWorldName();
        // Every bit of the wanted world must be present in the current one: wanted 3 against
        // current 1 fails.
        return (current & _objectiveWorldName) == _objectiveWorldName;
    }

    // A mask of several flags (every weapon) accepts a death with any of them; one flag must be there.
    private bool IsDeathSuitable(DeathType deathType)
    {
        if (_deathType is DeathType.Undefined or DeathType.Any)
            return true;
        // Subtracting 1 flips the lowest set bit and those below it, so 4 & 3 is 0 (one flag)
        // while 6 & 5 is 4 (several). A wanted 6 therefore accepts a death of 2, and a wanted 4
        // does not.
        var isSingleFlag = ((int)_deathType & ((int)_deathType - 1)) == 0;
        return isSingleFlag ? (deathType & _deathType) == _deathType : (deathType & _deathType) != 0;
    }

    /// <summary>
    /// Compares whole values, not bits: Monster (482) accepts any monster, but an unlisted mix such
    /// as BigMonster with Boss (6) accepts none. A new kind needs its own case here.
    /// </summary>
    private bool IsKindSuitable(Monster monster) => _destroyableObjectType switch
    {
        DestroyableObjectType.BigMonster => monster.IsBig,
        DestroyableObjectType.Boss => monster is Boss,
        DestroyableObjectType.ShieldMonster => monster.HasShield,
        DestroyableObjectType.ArmedMonster => monster.IsArmed,
        DestroyableObjectType.HairyMonster => monster.IsHairy,
        DestroyableObjectType.HelmetMonster => monster.HasHelmet,
        DestroyableObjectType.Monster => true,
        _ => false,
    };

    /// <summary>
    /// The spell matters only when the wanted death is exactly Spell; a mask that merely includes
    /// Spell skips this test.
    /// </summary>
    private bool IsSpellSuitable(SceneObject? source)
    {
        if (_deathType != DeathType.Spell || _objectiveSpellType == ObjectiveSpellType.Any)
            return true;
        // The spell is read from the source's component at the moment of death, so a source that
        // is no longer alive or has no Spell does not count.
        return source.IsAlive() && source!.GetComponent<Spell>() is { } spell && spell.SpellType.ToObjectiveSpellType() == _objectiveSpellType;
    }

    private void OnMonsterDied(Monster monster, SceneObject? source, DeathType deathType)
    {
        // The tests stop at the first failure, so the component lookup for the spell runs only for
        // deaths that already match otherwise.
        if (IsDeathSuitable(deathType) && IsWorldSuitable() && IsKindSuitable(monster) && IsSpellSuitable(source))
            ObjectiveAchieved.SafeInvoke();
    }

    private void OnSceneryDestroyed()
    {
        if (IsWorldSuitable())
            ObjectiveAchieved.SafeInvoke();
    }
}
