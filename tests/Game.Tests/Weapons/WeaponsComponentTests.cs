/*
 * Exercises how a hero's weapon set selects, improves, stows, throws and drops weapons, driven
 * through a fixture whose hero already has the sword selected. Tests act either on the set and the
 * sword's observable level and active flag, or by raising the hero's static events through
 * reflection, then step the simulated game and inspect model visibility and thrown debris. The
 * runtime is shared within a test, so debris counts cover the whole simulated world. Debris is
 * looked up only after a step has followed the event or drop.
 */
using System.Numerics;
using Assets.Scripts.Player.Characters;
using Korvane.Engine;
using Korvane.Game.Tests.Monsters;
using Korvane.Player.Weapons;

namespace Korvane.Game.Tests.Weapons;

public sealed class WeaponsComponentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class per test case, so each case starts with its own
    /// game, hero and sword at level 1, and Dispose tears them down.
    /// </summary>
    private readonly WeaponsFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Looked up by reflection on each read, so a renamed model field breaks these tests at run
    /// time, not at compile time.
    /// </summary>
    private SceneObject Active => WeaponsFixture.Model(_f.Sword, "_active");
    private SceneObject Backpacked => WeaponsFixture.Model(_f.Sword, "_backpacked");

    private int WastedSwords => _f.M.Runtime.FindAll<WastedWeapon>().Count;

    [Fact]
    public void A_new_set_holds_nothing_and_its_models_keep_their_template_visibility()
    {
        // A second set for the same hero, separate from the one the fixture selected the sword in.
        var set = new WeaponsComponent(_f.Hero, CommonCharactersParameters.NoWeapon);
        _f.M.Step();

        Assert.Equal(WeaponType.None, set.ActiveWeapon.Type);
        // Enumerating the set yields the sword alone: the empty-handed weapon can be active
        // without being listed.
        var sword = Assert.Single(set);
        Assert.Equal(1, sword.Level.Value);
        Assert.False(WeaponsFixture.Model(sword, "_active").ActiveSelf);
        Assert.False(WeaponsFixture.Model(sword, "_backpacked").ActiveSelf);

        // The fixture does not hold this set, so the test disposes it, and its sword must be gone
        // one step later.
        set.Dispose();
        _f.M.Step();
        Assert.False(sword.IsAlive());
    }

    [Fact]
    public void A_weapon_the_hero_does_not_carry_is_an_error_and_changes_nothing()
    {
        // The fixture's own sword selection came before this subscription, so the count starts
        // from zero.
        var selected = 0;
        _f.Weapons.WeaponSelected += _ => selected++;

        _f.Weapons.SelectWeapon(WeaponType.Hammer);
        _f.Weapons.ImproveWeapon(WeaponType.Hammer);

        // Two errors are expected, one from selecting and one from improving; neither call throws.
        Assert.Equal(2, _f.M.Game.Errors.Count(e => e == "Unexpected weapon type: Hammer"));
        Assert.Same(_f.Sword, _f.Weapons.ActiveWeapon);
        Assert.Equal(0, selected);
    }

    [Fact]
    public void Selecting_raises_the_event_and_improving_stops_at_the_maximum()
    {
        Weapon? selected = null;
        _f.Weapons.WeaponSelected += w => selected = w;
        // Starting at the maximum, which the last assertion pins at 5, means one improvement would
        // give 6 if the limit were not kept.
        _f.Sword.Level.Value = _f.Sword.MaxLevel;

        _f.Weapons.SelectWeapon(WeaponType.Sword);
        _f.Weapons.ImproveWeapon(WeaponType.Sword);

        Assert.Same(_f.Sword, selected);
        Assert.Equal(5, _f.Sword.Level.Value);
    }

    /// <summary>
    /// Level 0 stands for a weapon not owned: put away, it shows neither in the hand nor on the
    /// back.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_weapon_put_away_goes_on_the_back_only_when_owned(int level, bool onBack)
    {
        _f.Sword.Level.Value = level;
        _f.Sword.IsActive.Value = false;

        Assert.False(Active.ActiveSelf);
        Assert.Equal(onBack, Backpacked.ActiveSelf);

        _f.Sword.IsActive.Value = true;
        Assert.True(Active.ActiveSelf);
        Assert.False(Backpacked.ActiveSelf);
    }

    [Fact]
    public void On_death_an_owned_weapon_is_thrown_at_the_hero_and_shows_again_on_revive()
    {
        // Away from the origin, so debris thrown at x = 0 would miss the 2.5 to 3.5 range checked
        // below.
        _f.Hero.Transform.Position = new Vector3(3f, 4f, 0f);
        WeaponsFixture.Raise("Died", _f.Hero);
        _f.M.Step();

        var debris = Assert.Single(_f.M.Runtime.FindAll<WastedWeapon>());
        Assert.InRange(debris.Transform.Position.X, 2.5f, 3.5f);
        Assert.False(Active.ActiveSelf);

        WeaponsFixture.Raise("Revived", _f.Hero);
        Assert.True(Active.ActiveSelf);
        Assert.Equal(1, _f.Sword.Level.Value);

        // The debris is gone after its lifetime.
        _f.M.Seconds(2.2f);
        Assert.Equal(0, WastedSwords);
    }

    [Fact]
    public void Debris_kept_at_its_end_comes_back_at_rest_as_a_new_copy_does()
    {
        // Kept copies are counted per template, so this must be the same template the sword's
        // debris is made from.
        var template = _f.M.Runtime.Assets.Load<SceneObject>("Characters/Weapons/WastedSword");
        WeaponsFixture.Raise("Died", _f.Hero);
        _f.M.Step();
        var first = Assert.Single(_f.M.Runtime.FindAll<WastedWeapon>()).SceneObject;
        WeaponsFixture.Raise("Revived", _f.Hero);
        // Still falling at its end: what it moved with must not come back.
        _f.M.Seconds(2.2f);
        Assert.Equal(1, _f.M.Runtime.KeptFor(template));

        var at = new Vector3(5f, 5f, 0f);
        // Order matters: the single kept copy is handed out first, which leaves the next call to
        // build a new one to compare against.
        var again = _f.M.Runtime.Instantiate(template, at, Quaternion.Identity);
        var fresh = _f.M.Runtime.Instantiate(template, at, Quaternion.Identity);
        Assert.Same(first, again);
        Assert.Equal(Round.StateDump.Of(fresh), Round.StateDump.Of(again));
    }

    [Fact]
    public void Dropping_all_weapons_empties_the_hands_and_throws_them_at_the_world_origin()
    {
        _f.Weapons.DropWeapons();
        _f.M.Step();

        Assert.Equal(WeaponType.None, _f.Weapons.ActiveWeapon.Type);
        Assert.False(Active.ActiveSelf);
        Assert.False(Backpacked.ActiveSelf);
        Assert.Equal(1, _f.Sword.Level.Value);
        var debris = Assert.Single(_f.M.Runtime.FindAll<WastedWeapon>());
        // The hero hangs at height 10, so a distance below 1 shows the hero's position was not
        // used.
        Assert.True(debris.Transform.Position.Length() < 1f);
    }

    [Theory]
    [InlineData(1, "basic", "basic", "basic")]
    [InlineData(2, "upgraded", "basic", "basic")]
    [InlineData(3, "upgraded", "upgraded", "basic")]
    public void A_character_level_upgrades_that_many_slots_less_one(int level, string first, string second, string third)
    {
        var slots = new CharacterWeapon[3];
        var names = new Dictionary<Weapon, string>();
        for (var i = 0; i < 3; i++)
        {
            var slot = new SceneObject("Slot").AddComponent<CharacterWeapon>();
            var basic = new SceneObject("Basic").AddComponent<NoWeapon>();
            var upgraded = new SceneObject("Upgraded").AddComponent<NoWeapon>();
            MonsterFixture.SetData(slot, "_basicWeapon", basic);
            MonsterFixture.SetData(slot, "_upgradedWeapon", upgraded);
            // Keyed by instance, since both weapons in a slot share one type and only identity
            // tells them apart.
            names[basic] = "basic";
            names[upgraded] = "upgraded";
            slots[i] = slot;
        }
        MonsterFixture.SetData(_f.Hero, "_characterWeapons", slots);

        // Slots upgrade from the front: level 3 upgrades 3 - 1 = 2, leaving the third basic.
        Assert.Equal([first, second, third], _f.Hero.GetCharacterLevelWeapons(level).Select(w => names[w]));
    }
}
