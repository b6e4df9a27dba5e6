using System.Numerics;
using Assets.Scripts.Player.Characters;
using Korvane.Engine;
using Korvane.Game.Tests.Round;
using Korvane.Player.Weapons;

namespace Korvane.Game.Tests.Hero;

/// <summary>A round reset keeps the hero when the character stays: the kept one is as a new one would be.</summary>
public sealed class HeroReuseTests
{
    private static RoundHost Round(string character)
    {
        var round = new RoundHost(sessions: 5);
        GameData.Characters.Unlock(character);
        GameData.Characters.SetCharacterLevel(character, 1);
        round.Controller.SelectCharacter(character);
        GameData.Tower.SelectedSpellType.Value = SpellType.MagicSword;
        round.Controller.GameReset();
        round.Step(2);
        return round;
    }

    // The knight carrying the spell at level 1 through a round's first seconds, then left to itself.
    private static RoundHost PlayedWith(SpellType type, float seconds)
    {
        var round = Round("knight");
        GameData.Tower.SetSpellLevel(type, 1);
        GameData.Tower.SelectedSpellType.Value = type;
        round.Step(2);
        round.Controller.StartRound();
        round.Play();
        round.RunSeconds(seconds);
        round.Game.Host.Script = null;
        return round;
    }

    private static void FillUp(ActiveSpell spell)
    {
        spell.Energy.Value = spell.EnergyCapacity;
        spell.IsReady = true;
    }

    [Theory]
    [InlineData("knight", true)]
    [InlineData("piggy_bank_armor", true)]
    // One hero for each other kind of weapon.
    [InlineData("viking_armor", true)]
    [InlineData("dark_knight", true)]
    [InlineData("gladiator_armor", true)]
    [InlineData("iron_armor", true)]
    [InlineData("maniac", true)]
    [InlineData("pac_armor", true)]
    [InlineData("penguin_armor", true)]
    [InlineData("prince_armor", true)]
    [InlineData("samurai_armor", true)]
    [InlineData("santa_armor", true)]
    [InlineData("shepherd_armor", true)]
    [InlineData("soldier_armor", true)]
    [InlineData("sun_knight", true)]
    public void A_hero_kept_over_a_played_round_is_like_a_new_one_with_the_next_rounds_level_and_spell(string character, bool weaponsKept)
    {
        using var round = Round(character);
        var hero = round.Hero;
        Assert.Equal(character, hero.Id);
        round.Controller.StartRound();
        round.Play();
        round.RunSeconds(12);
        // The sword in hand, a level up: it grew, and the interface's slot listens to it.
        var weapons = hero.WeaponsComponent!;
        var sword = weapons.First();
        var coin = round.Runtime.FindAll<PiggyCoinEffectScript>().SingleOrDefault(c => c.Character == hero);
        // Every weapon of the set taken in hand, levelled up and used, the sword last.
        foreach (var weapon in weapons.Reverse())
        {
            weapons.SelectWeapon(weapon.Type);
            weapons.ImproveWeapon(weapon.Type);
            weapon.Use();
            round.Step();
        }
        hero.ActivateSpell(SpellsData.GetElementBySpellType(SpellType.MagicSword)!);
        hero.ShowBigEyes(false);
        hero.DeathAhead();
        hero.SetInvulnerability(30f);
        round.Step(2);
        round.Game.Host.Script = null;
        Assert.True(hero.IsDead);
        GameData.Characters.SetCharacterLevel(character, 2);
        GameData.Tower.SelectedSpellType.Value = SpellType.Carnage;

        round.Controller.GameReset();
        // A new one beside it, in the same world and light, made from the same template.
        var template = hero.SceneObject.Origin!;
        var fresh = round.Runtime.Instantiate(template, hero.Transform.Position, Quaternion.Identity);
        round.Step();

        Assert.Same(hero, round.Hero);
        // The same weapons at either level are kept; a set with a kind that has no reset is made again.
        Assert.Equal(weaponsKept, ReferenceEquals(sword, hero.WeaponsComponent!.First()));
        // The companions it made in the played round went with the reset: one set, as the new hero has.
        var coins = round.Runtime.FindAll<PiggyCoinEffectScript>();
        var freshCoins = coins.Where(c => c.Character == fresh.GetComponent<CharacterController>()).ToList();
        var keptCoins = coins.Where(c => c.Character == hero).ToList();
        Assert.Equal(freshCoins.Count, keptCoins.Count);
        // A coin resets in full: it is kept, as the new hero's new one.
        if (coin is not null)
        {
            Assert.Same(coin, Assert.Single(keptCoins));
            Assert.Equal(StateDump.Of(freshCoins[0].SceneObject), StateDump.Of(coin.SceneObject));
        }
        var kept = StateDump.Of(hero.SceneObject);
        Assert.Equal(StateDump.Of(fresh), kept);
        Assert.Equal(StateDump.Listeners(fresh), StateDump.Listeners(hero.SceneObject));
        // The reset here comes while the round's end still shows the start screen.
        Assert.DoesNotContain(round.Errors, e => !e.StartsWith("Unable to open screen", StringComparison.Ordinal));
    }

    // A fallen hero's sparks are kept once it stands again, after a revive and after a round's reset: the
    // next death's are the same object, and play as a new copy beside them does.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_death_s_sparks_are_kept_for_the_next_death_and_play_as_new_ones(bool reset)
    {
        using var round = Round("knight");
        var hero = round.Hero;
        var template = CommonCharactersParameters.DeathSparks!.SceneObject;
        SceneObject Sparks() => Assert.Single(hero.Transform.Children, c => ReferenceEquals(c.SceneObject.Origin, template)).SceneObject;
        round.Controller.StartRound();
        round.Play();
        round.RunSeconds(4);
        round.Game.Host.Script = null;
        hero.DeathAhead();
        round.Step(30);
        var first = Sparks();
        if (reset)
        {
            round.Controller.GameReset();
            round.Step(2);
            round.Controller.StartRound();
        }
        else
        {
            hero.TutorialRevive();
        }
        round.Step(2);
        Assert.Equal(1, round.Runtime.KeptFor(template));

        hero.DeathAhead();
        var second = Sparks();
        var fresh = round.Runtime.Instantiate(template, hero.Transform);
        round.Step(20);
        Assert.Same(first, second);
        Assert.True(second.GetComponent<ParticleSystem>()!.ParticleCount > 0);
        Assert.Equal(StateDump.Of(fresh), StateDump.Of(second));
    }

    [Theory]
    [InlineData(SpellType.FireStrike, 1, true)]
    [InlineData(SpellType.Discharge, 2, true)]
    [InlineData(SpellType.IceThorn, 1, true)]
    // Two shots a level: the copy on the spell's object resets too.
    [InlineData(SpellType.IceThorn, 3, true)]
    [InlineData(SpellType.MagicSword, 1, true)]
    [InlineData(SpellType.Carnage, 1, true)]
    [InlineData(SpellType.MagicSpear, 1, true)]
    // Their hammers, dragons and ghost axes are the runtime's and the pool's to keep.
    [InlineData(SpellType.GreatHammer, 1, true)]
    [InlineData(SpellType.Dive, 1, true)]
    [InlineData(SpellType.DragonStorm, 1, true)]
    [InlineData(SpellType.Mjolnir, 1, true)]
    [InlineData(SpellType.DragonBreath, 1, true)]
    [InlineData(SpellType.Meteor, 1, true)]
    [InlineData(SpellType.Firefly, 1, true)]
    public void A_kept_hero_keeps_the_spell_the_next_round_carries_too_when_its_kind_resets_in_full(SpellType type, int level, bool kept)
    {
        using var round = Round("knight");
        GameData.Tower.SetSpellLevel(type, level);
        GameData.Tower.SelectedSpellType.Value = type;
        round.Step(2);
        var hero = round.Hero;
        var spell = Assert.Single(hero.AcquiredSpells);
        round.Controller.StartRound();
        round.Play();
        // Dashes and their shots, and a dash counted towards the next shot as the round ends.
        round.RunSeconds(10);
        var throwers = new List<Korvane.Entities.DashingProjectileThrower>();
        spell.SceneObject.GetComponentsInChildren(throwers, includeInactive: true);
        foreach (var thrower in throwers)
            thrower.RemainingDashes = 1;
        hero.DeathAhead();
        hero.SetInvulnerability(30f);
        round.Step(2);
        round.Game.Host.Script = null;

        round.Controller.GameReset();
        var fresh = round.Runtime.Instantiate(hero.SceneObject.Origin!, hero.Transform.Position, Quaternion.Identity);
        round.Step();

        Assert.Same(hero, round.Hero);
        Assert.Equal(kept, ReferenceEquals(spell, Assert.Single(hero.AcquiredSpells)));
        Assert.Equal(kept, spell.IsAlive());
        Assert.Equal(StateDump.Of(fresh), StateDump.Of(hero.SceneObject));
        Assert.Equal(StateDump.Listeners(fresh), StateDump.Listeners(hero.SceneObject));
        Assert.DoesNotContain(round.Errors, e => !e.StartsWith("Unable to open screen", StringComparison.Ordinal));
    }

    // Its dragons on their way hit for it: a reset then makes it again, as it would have before, and keeps it once they are gone.
    [Fact]
    public void A_dragon_storm_is_kept_over_a_reset_only_with_none_of_its_dragons_about()
    {
        using var round = Round("knight");
        GameData.Tower.SetSpellLevel(SpellType.DragonStorm, 1);
        GameData.Tower.SelectedSpellType.Value = SpellType.DragonStorm;
        round.Step(2);
        var spell = Assert.IsAssignableFrom<ActiveSpell>(Assert.Single(round.Hero.AcquiredSpells));
        spell.Activate();
        round.Step(3);

        round.Controller.GameReset();
        round.Step();
        var next = Assert.IsAssignableFrom<ActiveSpell>(Assert.Single(round.Hero.AcquiredSpells));
        Assert.NotSame(spell, next);

        round.RunSeconds(6);
        round.Controller.GameReset();
        round.Step();
        Assert.Same(next, Assert.Single(round.Hero.AcquiredSpells));
    }

    // Their storm cloud and fireflies are objects of their own: kept with the spell, the same ones come back as a new spell's.
    [Theory]
    [InlineData(SpellType.Meteor)]
    [InlineData(SpellType.Firefly)]
    public void A_spell_s_own_objects_kept_over_a_reset_come_back_as_a_new_spell_s(SpellType type)
    {
        using var round = PlayedWith(type, 6);
        var hero = round.Hero;
        var spell = Assert.Single(hero.AcquiredSpells);
        var parts = PartsOf(spell);
        Assert.NotEmpty(parts);

        round.Controller.GameReset();
        var fresh = round.Runtime.Instantiate(hero.SceneObject.Origin!, hero.Transform.Position, Quaternion.Identity);
        for (var frame = 0; frame < 5; frame++)
        {
            round.Step();
            var freshParts = PartsOf(Assert.Single(fresh.GetComponent<CharacterController>()!.AcquiredSpells));
            Assert.Equal(freshParts.Select(StateDump.Of), PartsOf(spell).Select(StateDump.Of));
            Assert.Equal(StateDump.Of(fresh), StateDump.Of(hero.SceneObject));
        }
        Assert.Same(spell, Assert.Single(hero.AcquiredSpells));
        Assert.Equal(parts, PartsOf(spell));
        Assert.Equal(2 * parts.Count, round.Runtime.FindAll<FireflyProjectile>().Count + round.Runtime.FindAll<ArmageddonCompanion>().Count);
        Assert.DoesNotContain(round.Errors, e => !e.StartsWith("Unable to open screen", StringComparison.Ordinal));
    }

    private static List<SceneObject> PartsOf(Spell spell) => spell switch
    {
        FireflySpell fireflies => fireflies.Fireflies.Select(f => f.SceneObject).ToList(),
        ArmageddonSpell { Companion: { } cloud } => [cloud.SceneObject],
        _ => [],
    };

    // Reset in the middle of a use: Mjolnir winding up (a bump at full energy casts it), the breath breathing fire.
    [Theory]
    [InlineData(SpellType.Mjolnir)]
    [InlineData(SpellType.DragonBreath)]
    public void A_spell_kept_over_a_reset_in_the_middle_of_its_use_comes_back_as_a_new_one(SpellType type)
    {
        using var round = PlayedWith(type, 2);
        var hero = round.Hero;
        var spell = Assert.IsAssignableFrom<ActiveSpell>(Assert.Single(hero.AcquiredSpells));
        FillUp(spell);
        if (type == SpellType.Mjolnir)
            spell.Cast();
        else
            hero.UseScroll();
        round.Step(10);

        round.Controller.GameReset();
        var fresh = round.Runtime.Instantiate(hero.SceneObject.Origin!, hero.Transform.Position, Quaternion.Identity);
        // Past the cast's and the breath's times: what the use had waiting must not come due on the kept one.
        for (var frame = 0; frame < 90; frame++)
        {
            round.Step();
            Assert.Equal(StateDump.Of(fresh), StateDump.Of(hero.SceneObject));
        }
        Assert.Same(spell, Assert.Single(hero.AcquiredSpells));
        Assert.Equal(StateDump.Listeners(fresh), StateDump.Listeners(hero.SceneObject));
        Assert.DoesNotContain(round.Errors, e => !e.StartsWith("Unable to open screen", StringComparison.Ordinal));
    }

    // Hidden by a world's teleport, the hero jumps at the spell button (the dragon breath's use); the player
    // leaves the round before it shows again. The jump waited for it to come back, as a new hero's never would.
    [Fact]
    public void A_hero_left_hidden_by_a_teleport_comes_back_at_the_reset_without_what_was_given_it_meanwhile()
    {
        using var round = PlayedWith(SpellType.DragonBreath, 3);
        var hero = round.Hero;
        hero.AdventuresTeleportation(null);
        round.Step(3);
        FillUp(Assert.IsAssignableFrom<ActiveSpell>(hero.ActiveSpell));
        hero.UseScroll();
        round.Step();
        Assert.False(hero.SceneObject.ActiveSelf);

        round.Controller.GameReset();
        var fresh = round.Runtime.Instantiate(hero.SceneObject.Origin!, hero.Transform.Position, Quaternion.Identity);
        for (var frame = 0; frame < 3; frame++)
        {
            round.Step();
            Assert.Equal(StateDump.Of(fresh), StateDump.Of(hero.SceneObject));
        }
        Assert.Same(hero, round.Hero);
        Assert.DoesNotContain(round.Errors, e => !e.StartsWith("Unable to open screen", StringComparison.Ordinal));
    }

    [Fact]
    public void A_hero_of_another_character_comes_in_new_at_the_reset()
    {
        using var round = Round("knight");
        var knight = round.Hero;
        GameData.Characters.Unlock("piggy_bank_armor");
        round.Controller.SelectCharacter("piggy_bank_armor");

        round.Controller.GameReset();
        round.Step();

        Assert.NotSame(knight, round.Hero);
        Assert.Equal("piggy_bank_armor", round.Hero.Id);
        Assert.False(knight.IsAlive());
    }

    [Theory]
    [InlineData("gladiator_armor")]
    [InlineData("piggy_bank_armor")]
    public void A_hero_put_in_place_of_another_takes_the_sword_it_gave_up_as_a_new_one_would_have_it(string character)
    {
        using var round = Round("knight");
        var knight = round.Hero;
        round.Controller.StartRound();
        round.Play();
        round.RunSeconds(6);
        var sword = knight.WeaponsComponent!.First();
        knight.WeaponsComponent!.SelectWeapon(WeaponType.Sword);
        knight.WeaponsComponent!.ImproveWeapon(WeaponType.Sword);
        round.Step(2);
        round.Game.Host.Script = null;
        GameData.Characters.SetCharacterLevel(character, 2);

        // As a tile of the characters page previews it.
        round.Controller.SetCharacter(character, false);
        var hero = round.Hero;
        // A new one beside it, made in the same frame after it took the sword.
        var fresh = round.Runtime.Instantiate(hero.SceneObject.Origin!, hero.Transform.Position, Quaternion.Identity);
        round.Step(2);

        // Made of the knight it was.
        Assert.Same(knight, hero);
        Assert.Equal(character, hero.Id);
        var weapons = hero.WeaponsComponent!.ToList();
        Assert.Same(sword, weapons[0]);
        Assert.DoesNotContain(fresh.GetComponent<CharacterController>()!.WeaponsComponent!, w => weapons.Contains(w));
        Assert.Equal(StateDump.Of(fresh), StateDump.Of(hero.SceneObject));

        // And back: the sword goes along again; the other weapon, carried by no other hero, goes with its
        // hero rather than wait all game.
        var other = weapons[1];
        round.Controller.SetCharacter("knight", false);
        round.Step(2);
        Assert.Same(sword, round.Hero.WeaponsComponent!.First());
        Assert.False(other.IsAlive());
        Assert.DoesNotContain(round.Errors, e => !e.StartsWith("Unable to open screen", StringComparison.Ordinal));
    }

    [Fact]
    public void The_selected_hero_s_own_weapon_waits_for_the_stand_to_come_back_and_no_longer_once_another_is_selected()
    {
        using var round = Round("gladiator_armor");
        var spears = round.Hero.WeaponsComponent!.Single(w => w.Type != WeaponType.Sword);

        // The characters page previews another hero, and shows the selected one again as it closes.
        round.Controller.SetCharacter("knight", false);
        round.Step(2);
        Assert.DoesNotContain(spears, round.Hero.WeaponsComponent!);
        round.Controller.SetCharacter("gladiator_armor", false);
        var hero = round.Hero;
        var fresh = round.Runtime.Instantiate(hero.SceneObject.Origin!, hero.Transform.Position, Quaternion.Identity);
        round.Step(2);
        Assert.Same(spears, hero.WeaponsComponent!.Single(w => w.Type != WeaponType.Sword));
        Assert.Equal(StateDump.Of(fresh), StateDump.Of(hero.SceneObject));
        Assert.Equal(StateDump.Listeners(fresh), StateDump.Listeners(hero.SceneObject));
        round.Runtime.Destroy(fresh);

        // Given up again, then the knight is chosen on the page: the spears are not kept for a hero not coming back.
        round.Controller.SetCharacter("knight", false);
        round.Controller.SelectCharacter("knight");
        round.Step();
        Assert.True(spears.IsAlive());
        GameData.Characters.Unlock("viking_armor");
        round.Controller.SetCharacter("viking_armor", false);
        round.Step();
        Assert.False(spears.IsAlive());
        Assert.DoesNotContain(round.Errors, e => !e.StartsWith("Unable to open screen", StringComparison.Ordinal));
    }

    // Every hero in turn, as the characters page's tiles preview them, each made of the last.
    [Fact]
    public void A_hero_previewed_after_another_is_made_of_it_and_is_like_a_new_one_frame_by_frame()
    {
        using var round = Round("knight");
        round.Step(2);
        var refitted = new List<string>();
        var differs = new List<string>();
        // A part dropped from a refitted hero plays no more: its companions' maker makes none as it goes.
        var guards = 0;
        var created = round.Runtime.ComponentCreated;
        round.Runtime.ComponentCreated = c =>
        {
            created?.Invoke(c);
            if (c is TowerGuardScript)
                guards++;
        };
        // Forwards and back: each hero made of two others (the last of the list of the one before it and of the first).
        var list = GameSettings.CharactersList;
        foreach (var character in list.Skip(1).Concat(list.Reverse<CharacterController>().Skip(1)).Append(list[^1]))
        {
            var last = round.Hero;
            round.Controller.SetCharacter(character.Id, false);
            var hero = round.Hero;
            Assert.Equal(character.Id, hero.Id);
            if (ReferenceEquals(last, hero))
                refitted.Add(character.Id);
            var fresh = round.Runtime.Instantiate(character.SceneObject, hero.Transform.Position, Quaternion.Identity);
            for (var frame = 0; frame < 3; frame++)
            {
                round.Step();
                if (StateDump.Of(fresh) != StateDump.Of(hero.SceneObject) || StateDump.Listeners(fresh) != StateDump.Listeners(hero.SceneObject))
                {
                    differs.Add(character.Id + " frame " + frame);
                    break;
                }
            }
            round.Runtime.Destroy(fresh);
            round.Step();
        }
        round.Runtime.ComponentCreated = created;
        Assert.Empty(differs);
        // The sun knight's guard: one for each of its two previews and one for the new copy beside each.
        Assert.Equal(4, guards);
        // Every hero is made of the last one, the shepherd too, whose root has a part of its own.
        Assert.Equal(list.Select(c => c.Id).Order(), refitted.Distinct().Order());
        Assert.DoesNotContain(round.Errors, e => !e.StartsWith("Unable to open screen", StringComparison.Ordinal));
    }
}
