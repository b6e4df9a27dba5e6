/*
 * Proves that a pooled monster carries nothing over from one life to the next. MonsterSnapshot
 * turns a monster's state into text; a snapshot of the first spawn, or of the first death, is the
 * yardstick for each later one. Between snapshots the monster fights, dies and is released, and
 * the next spawn must hand back the same object, since otherwise the comparison would say nothing
 * about reuse. Death effects get their own tests because a monster keeps them aside for its next
 * death, and such kept parts do not count as state.
 */
using Korvane.UI;
using System.Numerics;
using Korvane.Engine;
using Korvane.Units.Monsters;
using Korvane.Units.Monsters.DeathEffects;

namespace Korvane.Game.Tests.Monsters;

public sealed class MonsterPoolTests : IDisposable
{
    private static readonly Vector3 SpawnPoint = new(0f, 0.5f, 0f);
    private readonly MonsterFixture _f = new();

    public MonsterPoolTests() => _f.Floor();

    public void Dispose() => _f.Dispose();

    /// <summary>One life: the monster jumps and fights a while, dies one of many deaths and goes back.</summary>
    private void Live(JumpingMonster monster, int life, CharacterController hero)
    {
        hero.Transform.Position = new Vector3(life % 2 == 0 ? 5f : -5f, 0f, 0f);
        GameController.isGameStarted = true;
        if (life % 3 == 0)
            monster.Combat();
        // Gives 0.5, 0.9, 1.3 or 1.7 seconds, so death finds the monster at different points of
        // its jumps. Together with the cycles of 3 and 5 the combinations repeat only after 60
        // lives, which the hundred cover in full.
        _f.Seconds(0.5f + life % 4 * 0.4f);
        // The hero's id has a say in which death effect is used, so it is set before the blow;
        // santa_armor falls together with the plain kill of case 3.
        SetHeroId(hero, life % 5 == 3 ? "santa_armor" : "knight");
        ComboComponent.Points.Value = life % 4;
        switch (life % 5)
        {
            case 0:
                monster.ReceiveDamage(hero.SceneObject, WeaponType.Sword, monster.HealthComponent!.MaxHealthAmount);
                break;
            case 1:
                monster.ReceiveDamage(null, WeaponType.Bomb, 50f);
                break;
            case 2:
                // The name of the source object is what marks this death as a fall.
                monster.Kill(new SceneObject("FallTrigger"), DeathType.Undefined);
                break;
            case 3:
                monster.Kill(null, DeathType.Undefined);
                break;
            default:
                // Half a point is the lightest blow here. Nothing requires it to kill, as the
                // release below follows either way.
                monster.ReceiveDamage(hero.SceneObject, WeaponType.Knives, 0.5f);
                break;
        }
        // Lets the death effect get under way, so the release has to undo one that is running and
        // not just one that was added.
        _f.Seconds(0.3f);
        EntitiesPool.ReleaseInstance(monster);
        GameController.isGameStarted = false;
        _f.Step();
    }

    /// <summary>
    /// Writes the hero's field by its name as text, so renaming that field breaks these tests at
    /// run time and not at compile time.
    /// </summary>
    private static void SetHeroId(CharacterController hero, string id) => MonsterFixture.SetData(hero, "_id", id);

    // A template's own effect is undone only after a life that applied it: a fall adds its own effect
    // beside it, and undoing a present that never was would lose the monster's picture and layer.
    [Theory]
    [InlineData("Monsters/Ork", null)]
    [InlineData("Monsters/StomperTroll", null)]
    [InlineData("Monsters/OrkFighter", typeof(SkeletonDeathEffect))]
    [InlineData("Monsters/OrkBig", typeof(GiftDeathEffect))]
    public void A_monster_reused_from_the_pool_a_hundred_times_is_like_a_fresh_one(string path, Type? ownEffect)
    {
        var hero = _f.Hero();
        var template = _f.Template<JumpingMonster>(path);
        // Added to the template before the first spawn, so that the effect is part of the fresh
        // monster it is compared with.
        if (ownEffect is not null)
            template.SceneObject.AddComponent(ownEffect);
        var first = _f.Spawn(template, SpawnPoint);
        // Taken right after the spawn with no step between, as in the loop below; a step on one
        // side only would make the snapshots differ by motion.
        var fresh = MonsterSnapshot.Of(first);
        Live(first, 0, hero);

        for (var life = 1; life <= 100; life++)
        {
            var monster = _f.Spawn(template, SpawnPoint);
            // Must hold before the snapshots are compared: a newly made monster would match
            // without the pool having restored anything.
            Assert.Same(first, monster);
            Assert.Equal(fresh, MonsterSnapshot.Of(monster));
            Live(monster, life, hero);
        }
    }

    [Fact]
    public void After_a_fall_only_the_fall_s_effect_is_undone_and_kept_aside_the_template_s_own_stays_as_it_was()
    {
        _f.Hero();
        var template = _f.Template<JumpingMonster>("Monsters/OrkBig");
        template.SceneObject.AddComponent<GiftDeathEffect>();
        var monster = _f.Spawn(template, SpawnPoint);
        var fresh = MonsterSnapshot.Of(monster);

        monster.Kill(new SceneObject("FallTrigger"), DeathType.Undefined);
        // The template's gift effect and the one the fall added now sit side by side; only the
        // second may be undone.
        Assert.Equal(2, monster.SceneObject.GetComponents<DeathEffect>().Length);
        _f.Seconds(0.5f);
        EntitiesPool.ReleaseInstance(monster);
        _f.Step();

        Assert.Same(monster, _f.Spawn(template, SpawnPoint));
        Assert.Equal(fresh, MonsterSnapshot.Of(monster));
        // The fall's effect may still be on the object, kept for reuse, so the filter leaves it
        // out and the gift effect has to be the only one left.
        Assert.IsType<GiftDeathEffect>(Assert.Single(monster.SceneObject.GetComponents<DeathEffect>(), e => !monster.IsKeptForReuse(e)));
    }

    // The effect a death adds is kept on the pooled monster: its next death of the same kind takes it
    // again, and the monster then looks as a fresh one does after that death.
    [Theory]
    [InlineData("Monsters/Ork", "knight", "hit", typeof(DefaultBloodDeathEffect))]
    [InlineData("Monsters/StomperTroll", "knight", "hit", typeof(DefaultBloodDeathEffect))]
    [InlineData("Monsters/Ork", "viking_armor", "knife", typeof(DefaultBloodlessDeathEffect))]
    [InlineData("Monsters/Ork", "knight", "overkill", typeof(BloodbathDeathEffect))]
    [InlineData("Monsters/Ork", "knight", "fall", typeof(FallDeathEffect))]
    [InlineData("Monsters/OrkBig", "santa_armor", "hit", typeof(GiftDeathEffect))]
    [InlineData("Monsters/Ork", "pac_armor", "hit", typeof(PixelDeathEffect))]
    [InlineData("Monsters/Ork", "chicken_armor", "hit", typeof(BubbleDeathEffect))]
    [InlineData("Monsters/Ork", "black_dragon", "hit", typeof(AshesDeathEffect))]
    [InlineData("Monsters/Ork", "unicorn_armor", "hit", typeof(RainbowDeathEffect))]
    public void A_kept_death_effect_taken_again_acts_as_a_new_one(string path, string heroId, string death, Type effect)
    {
        _f.Hero();
        var template = _f.Template<JumpingMonster>(path);
        void Die(JumpingMonster m)
        {
            // A round reset brings a new hero.
            var hero = GameController.PlayerCharacter!;
            // Has to come before the death, because the id picks the effect even when the kill has
            // no source: the same ork bleeds for knight and turns to bubbles for chicken_armor.
            SetHeroId(hero, heroId);
            switch (death)
            {
                case "knife":
                    m.Kill(hero.SceneObject, DeathType.Knife);
                    break;
                case "overkill":
                    // Ten times the full health makes the blow an overkill, which brings the
                    // bloodbath in place of plain blood.
                    m.ReceiveDamage(hero.SceneObject, WeaponType.Sword, 10f * m.HealthComponent!.MaxHealthAmount);
                    break;
                case "fall":
                    m.Kill(new SceneObject("FallTrigger"), DeathType.Undefined);
                    break;
                default:
                    m.Kill(null, DeathType.Undefined);
                    break;
            }
            _f.Step();
        }

        var monster = _f.Spawn(template, SpawnPoint);
        _f.Step(3);
        Die(monster);
        var added = Assert.Single(monster.SceneObject.GetComponents<DeathEffect>());
        Assert.IsType(effect, added);
        // Speed and animation are left out, as they may differ between two deaths that otherwise
        // look the same.
        var freshDeath = MonsterSnapshot.Of(monster, motion: false);
        // Copied to an array now, so the later lives are compared with the blood objects of the
        // first death and not with a live view.
        var blood = monster.SpriteRenderer!.Transform.Children.Select(c => c.SceneObject).ToArray();

        for (var life = 0; life < 3; life++)
        {
            EntitiesPool.ReleaseInstance(monster);
            _f.Step();
            Assert.Same(monster, _f.Spawn(template, SpawnPoint));
            _f.Step(3);
            Die(monster);
            // Same instance and still alone: a death that added a second effect, or swapped in a
            // new one, fails here.
            Assert.Same(added, Assert.Single(monster.SceneObject.GetComponents<DeathEffect>()));
            Assert.Equal(freshDeath, MonsterSnapshot.Of(monster, motion: false));
            Assert.Equal(blood, monster.SpriteRenderer.Transform.Children.Select(c => c.SceneObject));
        }
    }
}
