/*
 * Exercises the hero of a SpellFixture through spell selection, level ups, weapon chests and world
 * changes. Changes are made through the game's observables and controller calls, and a step
 * usually follows so that replaced objects are really gone before they are counted. The helpers at
 * the top read private event storage by reflection, which lets the last test prove that a
 * destroyed hero has unsubscribed.
 */
using System.Numerics;
using System.Reflection;
using Korvane.Engine;
using Korvane.Game.Tests.Monsters;
using Korvane.Game.Tests.Spells;
using Korvane.Level.Chests;
using Korvane.Player.Weapons;

namespace Korvane.Game.Tests.Characters;

/// <summary>A hero set up from its data: weapons of its level, the selected spell, and the events it follows while it lives.</summary>
public sealed class HeroSetupTests : IDisposable
{
    private readonly SpellFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Counts the handlers bound to exactly this object. An event with no handlers is null and
    /// counts as 0; static handlers have no target and are not counted.
    /// </summary>
    private static int Listeners(Delegate? handlers, object target) =>
        handlers?.GetInvocationList().Count(d => ReferenceEquals(d.Target, target)) ?? 0;

    // Events that many objects join keep their handlers in a list of their own.
    private static Delegate? StaticEvent(Type type, string name)
    {
        if (type.GetField(name + "Subscribers", BindingFlags.Static | BindingFlags.NonPublic) is { } list)
        {
            // Reads the list's backing array, whose length is its capacity, so unused slots are
            // null and must be dropped. With none left, Combine returns null, which Listeners
            // takes as 0.
            var items = (Delegate[])list.FieldType.BaseType!.GetField("_items", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(list.GetValue(null))!;
            return Delegate.Combine(items.Where(d => d is not null).ToArray());
        }
        return (Delegate?)type.GetField(name, BindingFlags.Static | BindingFlags.NonPublic)!.GetValue(null);
    }

    /// <summary>
    /// The same count for an observable, which exposes its handlers directly and needs no
    /// reflection.
    /// </summary>
    private static int Listeners<T>(Observable<T> observable, object target)
    {
        var count = 0;
        foreach (var handler in observable.ChangedHandlers)
            if (ReferenceEquals(handler.Target, target))
                count++;
        return count;
    }

    [Fact]
    public void The_weapons_of_a_level_are_upgraded_for_the_first_level_minus_one_slots()
    {
        Weapon Make(string name) => new SceneObject(name).AddComponent<NoWeapon>();
        CharacterWeapon Slot(Weapon basic, Weapon upgraded)
        {
            var slot = new SceneObject("Slot").AddComponent<CharacterWeapon>();
            MonsterFixture.SetData(slot, "_basicWeapon", basic);
            MonsterFixture.SetData(slot, "_upgradedWeapon", upgraded);
            return slot;
        }
        var w = Enumerable.Range(0, 6).Select(i => Make("W" + i)).ToArray();
        // Even numbers are basic weapons and odd ones upgraded. At level 2 one slot is upgraded,
        // giving w1, w2, w4; at level 3 two are, giving w1, w3, w4. Slot order is kept.
        MonsterFixture.SetData(_f.Hero, "_characterWeapons", new[] { Slot(w[0], w[1]), Slot(w[2], w[3]), Slot(w[4], w[5]) });

        Assert.Equal([w[0], w[2], w[4]], _f.Hero.GetCharacterLevelWeapons(1));
        Assert.Equal([w[1], w[2], w[4]], _f.Hero.GetCharacterLevelWeapons(2));
        Assert.Equal([w[1], w[3], w[4]], _f.Hero.GetCharacterLevelWeapons(3));
    }

    [Fact]
    public void The_selected_spell_comes_and_goes_with_the_selection_and_picked_up_spells_go_too()
    {
        var acquired = new List<Spell>();
        CharacterController.SpellAcquired += (_, s) => acquired.Add(s);
        _f.Give(SpellType.Carnage);
        var carnage = _f.Active;
        Assert.IsType<CarnageSpell>(carnage);

        _f.Hero.ActivateSpell(SpellsData.GetElementBySpellType(SpellType.Firefly)!);
        // A spell picked up besides the selected one is added to the acquired spells but does not
        // take over as the active one. The event reports both, in the order they came.
        Assert.Same(carnage, _f.Hero.ActiveSpell);
        Assert.Equal(2, _f.Hero.AcquiredSpells.Count);
        Assert.Equal([carnage, _f.Hero.AcquiredSpells[1]], acquired);

        GameData.Tower.SelectedSpellType.Value = null;
        _f.M.Step();
        // Clearing the selection also removes the Firefly that was picked up, not just the Carnage
        // that was selected.
        Assert.Null(_f.Hero.ActiveSpell);
        Assert.Empty(_f.Hero.SceneObject.GetComponentsInChildren<Spell>());

        // A passive selection is carried but is not the castable spell.
        _f.Give(SpellType.Discharge);
        Assert.Null(_f.Hero.ActiveSpell);
        Assert.Single(_f.Hero.AcquiredSpells);
    }

    [Fact]
    public void A_spell_level_up_rebuilds_the_selected_spell_from_its_new_template()
    {
        _f.Give(SpellType.GreatHammer);
        var before = _f.Active;
        GameController.LevelUpSpell(SpellType.GreatHammer);
        _f.M.Step();
        // A new object is expected, not the old one with changed values, so a reference to the
        // active spell must not be kept across a level up.
        Assert.NotSame(before, _f.Active);
        Assert.Equal("GreatHammer2", _f.Active.SceneObject.Name.Replace("(Clone)", "", StringComparison.Ordinal).Trim());

        // Levelling a spell that is not selected must leave the hammer as the active spell.
        GameController.LevelUpSpell(SpellType.Dive);
        _f.M.Step();
        Assert.IsType<GreatHammerSpell>(_f.Active);
    }

    [Fact]
    public void A_selected_spell_without_a_row_is_logged_and_the_hero_carries_none()
    {
        // The rows are emptied before the selection changes. No step follows, so the hero reacts
        // to the selection at once, and the error message ends with the name of the spell.
        SpellsData.SetRows([]);
        GameData.Tower.SelectedSpellType.Value = SpellType.Mjolnir;
        Assert.Null(_f.Hero.ActiveSpell);
        Assert.Contains(CharacterController.MissingSpellDataMessage + "Mjolnir", _f.Errors);
    }

    [Fact]
    public void Weapon_chests_and_level_ups_change_the_weapons_and_a_held_weapon_stays_in_hand()
    {
        var weapons = _f.Hero.WeaponsComponent!;
        var sword = _f.W.Sword;
        // The lock is set before asking for no weapon, so the sword stays in hand. The chest's
        // sword then raises that same sword to level 2.
        weapons.IsWeaponLocked = true;
        weapons.SelectWeapon(WeaponType.None);
        _f.Hero.WeaponChestOnOpened(null, _f.Hero, WeaponType.Sword);
        Assert.Equal(2, sword.Level.Value);

        // The knight is unlocked first so that the level up applies to an owned character. It
        // replaces the whole weapons component, and the old sword is gone one step later.
        GameData.Characters.Unlock("knight");
        GameController.Instance.LevelUpCharacter("knight", "test");
        Assert.NotSame(weapons, _f.Hero.WeaponsComponent);
        _f.M.Step();
        Assert.False(sword.IsAlive());
    }

    [Fact]
    public void Entering_downhill_takes_the_passive_spells_and_the_weapons_and_coming_back_gives_nothing()
    {
        _f.Give(SpellType.IceThorn);
        LevelController.CurrentWorldName.Value = WorldName.Downhill;
        _f.M.Step();
        Assert.Empty(_f.Hero.SceneObject.GetComponentsInChildren<PassiveSpell>());
        Assert.Equal(WeaponType.None, _f.Hero.WeaponsComponent!.ActiveWeapon.Type);

        // Returning to another world must not restore what downhill took, so the passive spells
        // are still missing after a further step.
        LevelController.CurrentWorldName.Value = WorldName.Summerland;
        _f.M.Step();
        Assert.Empty(_f.Hero.SceneObject.GetComponentsInChildren<PassiveSpell>());
    }

    [Fact]
    public void A_destroyed_hero_follows_no_event_any_more()
    {
        var hero = _f.Hero;
        // A local function, because delegates are immutable and the handlers have to be read
        // afresh for the second count. Seven sources with one subscription each give 7; a new
        // subscription in the hero needs its own line here, or its removal goes unchecked.
        int Count() =>
            Listeners(LevelController.CurrentWorldName, hero)
            + Listeners(GameData.Tower.SelectedSpellType, hero)
            + Listeners(StaticEvent(typeof(GameController), "SpellLeveledUp"), hero)
            + Listeners(StaticEvent(typeof(GameController), "CharacterLeveledUp"), hero)
            + Listeners(StaticEvent(typeof(WeaponChest), "Opened"), hero)
            + Listeners(StaticEvent(typeof(Korvane.Units.Monsters.Monster), "Died"), hero)
            + Listeners(StaticEvent(typeof(InputManager), "TouchStarted"), hero);
        Assert.Equal(7, Count());

        SceneObject.Destroy(hero.SceneObject);
        _f.M.Step();
        Assert.Equal(0, Count());
    }
}
