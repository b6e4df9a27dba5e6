/*
 * Walks the hero through the first-run level block and reads the block's flags, restart point and
 * monsters after each step. Touch moves the hero onto a trigger and lets physics report it, Arm
 * gives it the sword, and Monster fetches what a spawner holds at that moment. The barriers come
 * in order, weapon and then monsters, and each sends the hero back until its condition is met. The
 * flags they set decide where a later restart puts the hero.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Round;
using Korvane.Level;
using Korvane.Units.Monsters;
using Korvane.Units.Monsters.Spawners;

namespace Korvane.Game.Tests.Tutorial;

/// <summary>The first-run level's steps: the weapon barrier, the monster barrier, the finish and the restarts.</summary>
public sealed class FirstRunLevelTests : IDisposable
{
    private readonly RoundHost _round = new(tutorialComplete: false);

    public void Dispose() => _round.Dispose();

    private InitialTutorialLevelBlock Block => _round.Controller.LevelBlock_Tutorial!;

    private Vector3 Point(string path) => Block.Transform.Find(path)!.Position;

    /// <summary>
    /// Looked up again on each call: after the barrier or a restart has renewed the group, a
    /// monster kept from before the kill says nothing about the spawner's current one.
    /// </summary>
    private JumpingMonster Monster(string spawner) => Block.Transform.Find("Monsters/" + spawner)!.SceneObject.GetComponent<JumpingMonsterSpawner>()!.Instance!;

    // The hero stepping into a barrier: a physics step reports the touch.
    private void Touch(string trigger)
    {
        // Only X changes, so the hero keeps its height and depth; the steps that follow give
        // physics time to report the contact.
        var hero = _round.Hero;
        hero.Transform.Position = hero.Transform.Position with { X = Point(trigger).X };
        _round.Step(3);
    }

    private void Arm()
    {
        var weapons = _round.Hero.WeaponsComponent!;
        weapons.ImproveWeapon(WeaponType.Sword);
        weapons.SelectWeapon(WeaponType.Sword);
    }

    [Fact]
    public void Only_an_armed_hero_passes_the_weapon_barrier_and_a_later_death_restarts_at_the_weapon_step()
    {
        Assert.Equal(WeaponType.None, _round.Hero.WeaponsComponent!.ActiveWeapon.Type);

        Touch("WeaponTrigger");

        // The float is a tolerance in world units, not a number of decimals: the hero may drift a
        // little in the steps after it is put back.
        Assert.Equal(Point("WeaponRestart").X, _round.Hero.Transform.Position.X, 0.5f);
        Assert.Equal((true, false), (Block.IsWeaponTutorialStarted, Block.IsWeaponTutorialCompleted));
        Assert.Same(Block.Transform.Find("WeaponRestart"), Block.RestartPoint);

        Arm();
        Touch("WeaponTrigger");

        Assert.True(Block.IsWeaponTutorialCompleted);
        Assert.Equal(Point("WeaponTrigger").X, _round.Hero.Transform.Position.X, 1f);
    }

    [Fact]
    public void The_monster_barrier_sends_the_hero_back_to_a_fresh_group_until_every_monster_is_down()
    {
        var text = Block.Transform.Find("WellDone")!.SceneObject;
        var first = Monster("A");
        // One of the two monsters is left standing, so the barrier has to refuse the hero and
        // bring A back as well.
        first.Kill(null, DeathType.Sword);
        _round.Step(2);

        Touch("MonsterTrigger");

        Assert.Equal(Point("MonstersRestart").X, _round.Hero.Transform.Position.X, 0.5f);
        Assert.True(Monster("A").IsAlive);
        Assert.True(Monster("B").IsAlive);
        Assert.False(Block.IsMonstersTutorialCompleted);
        Assert.False(text.ActiveSelf);

        Monster("A").Kill(null, DeathType.Sword);
        Monster("B").Kill(null, DeathType.Sword);
        _round.Step(2);
        Touch("MonsterTrigger");

        Assert.True(Block.IsMonstersTutorialCompleted);
        Assert.True(text.ActiveSelf);
        Assert.Equal(Point("MonsterTrigger").X, _round.Hero.Transform.Position.X, 1f);
    }

    /// <summary>
    /// The flags build up in the order of play. Finishing the monsters does not move the restart
    /// point any further, so the last two rows share one.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, "Start")]
    [InlineData(true, false, false, "WeaponRestart")]
    [InlineData(true, true, false, "MonstersRestart")]
    [InlineData(true, true, true, "MonstersRestart")]
    public void A_restart_puts_the_hero_at_the_last_step_reached_and_revives_it_a_second_later_with_the_whole_group(
        bool weaponStarted, bool weaponDone, bool monstersDone, string point)
    {
        (Block.IsWeaponTutorialStarted, Block.IsWeaponTutorialCompleted, Block.IsMonstersTutorialCompleted) = (weaponStarted, weaponDone, monstersDone);
        Monster("A").Kill(null, DeathType.Sword);
        _round.Step(2);
        _round.Hero.IsDead = true;

        Block.Restart();

        // Position and IsDead are put right at once, but the hero stays inactive until ReviveDelay
        // has run out; the extra 0.05 s steps just past it.
        Assert.False(_round.Hero.SceneObject.ActiveSelf);
        Assert.False(_round.Hero.IsDead);
        Assert.Equal(Point(point), _round.Hero.Transform.Position);
        _round.RunSeconds(InitialTutorialLevelBlock.ReviveDelay + 0.05f);
        Assert.True(_round.Hero.SceneObject.ActiveSelf);
        Assert.True(Monster("A").IsAlive);
        Assert.True(Monster("B").IsAlive);
    }

    [Fact]
    public void The_finish_ends_the_first_run_once()
    {
        var finished = 0;
        GameController.InitialTutorialFinished += () => finished++;

        Touch("Finish");
        // Stepping three units back leaves the trigger, so the next touch is a new entry; the
        // event must still have fired only once.
        _round.Hero.Transform.Position -= new Vector3(3, 0, 0);
        _round.Step(3);
        Touch("Finish");

        Assert.True(GameData.Tutorial.IsInitialTutorialComplete);
        Assert.Equal(1, finished);
        Assert.Empty(_round.Errors);
    }
}
