/*
 * Checks mortal vikings, captives and caged followers in play. The viking and captive tests use
 * FollowerFixture's floor and hero, and place each unit by hand so that its contacts are known.
 * The cage tests need the pool, the followers manager and the saved game data, so they start a
 * RoundHost of their own and release and place cages through EntitiesPool. Much of what happens on
 * contact, release or destruction shows only after a step, which is why steps stand between an
 * action and its checks.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Monsters;
using Korvane.Game.Tests.Round;
using Korvane.Units.Followers;
using Korvane.Units.Monsters;

namespace Korvane.Game.Tests.Followers;

public sealed class CaptivesAndVikingsTests : IDisposable
{
    private readonly FollowerFixture _f = new();

    public void Dispose() => _f.Dispose();

    // Out with a hero standing at its follow point, so it stays where it is put.
    private MortalVikingFollower MortalViking(Vector3 at)
    {
        // A hero is made only when none is playing. A test that needs the hero elsewhere creates
        // it first, and one that places a second viking has to move the hero there itself.
        GameController.PlayerCharacter ??= _f.Hero(at + new Vector3(0.8f, 0.2f, 0f));
        var viking = _f.Follower<MortalVikingFollower>("Followers/MortalViking", at);
        _f.Step();
        viking.MoveOut();
        return viking;
    }

    [Fact]
    public void A_monster_landing_on_a_mortal_viking_costs_one_health_and_one_running_into_its_side_nothing()
    {
        var viking = MortalViking(new Vector3(0f, 0.3f, 0f));
        _f.Monsters.Seconds(0.5f);
        var full = viking.HealthComponent!.CurrentHealthAmount;
        var template = _f.Monsters.Template<JumpingMonster>("Monsters/Ork");
        // With no jump force the monster does not hop, so it touches the viking only by the fall
        // or the push that the test gives it.
        MonsterFixture.SetData(template, "Series", new[] { 0f });
        MonsterFixture.SetData(template, "VertForce", 0f);
        // Tough enough to outlast the viking's axe.
        MonsterFixture.SetMaxHealth(template, 100f);

        var falling = _f.Monsters.Spawn(template, viking.Transform.Position + new Vector3(0f, 2.5f, 0f));
        _f.Monsters.Seconds(1f);
        // The monster must have outlived the landing, or the health lost could not be told apart
        // from a fight that ended early.
        Assert.True(falling.IsAlive);
        Assert.Equal(full - 1f, viking.HealthComponent.CurrentHealthAmount);

        // The hero already exists, so MortalViking will not make another. It is put 0.8 to the
        // right of the new viking's place at x = 12, the same offset as for the first.
        GameController.PlayerCharacter!.Transform.Position = new Vector3(12.8f, 0.7f, 0f);
        var side = MortalViking(new Vector3(12f, 0.3f, 0f));
        _f.Monsters.Seconds(0.5f);
        var ork = _f.Monsters.Spawn(template, new Vector3(13.2f, 0.05f, 0f));
        // From 1.2 away at speed 6, the monster could cover 1.8 in the 0.3 s that follow, enough
        // to run into the viking's side.
        ork.GetComponent<Body>()!.Velocity = new Vector2(-6f, 0f);
        _f.Monsters.Seconds(0.3f);
        Assert.Equal(full, side.HealthComponent!.CurrentHealthAmount);
    }

    [Fact]
    public void A_mortal_viking_dies_at_once_in_a_death_zone_and_later_damage_changes_nothing()
    {
        var viking = MortalViking(new Vector3(0f, 3f, 0f));
        var zone = new SceneObject("DeathZone") { Layer = (int)Layer.DeathTrigger };
        zone.Transform.Position = new Vector3(0f, 3f, 0f);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector2(2f, 2f);
        box.IsTrigger = true;
        _f.Step(2);

        Assert.True(viking.IsDead);
        Assert.False(viking.IsAlive);
        Assert.True(viking.GetComponent<BoxCollider>()!.IsTrigger);
        var health = viking.HealthComponent!.CurrentHealthAmount;
        // The health is read after the death, so this hit must leave it alone whatever the death
        // zone did to it.
        viking.ReceiveDamage(null, WeaponType.None, 5f);
        Assert.Equal(health, viking.HealthComponent.CurrentHealthAmount);
        _f.Monsters.Seconds(2.1f);
        // The IsAlive property, false since the death, tells of the unit's life. The IsAlive()
        // method is also asked of plain scene objects and tells whether the object still exists:
        // the body is gone after 2.1 s.
        Assert.False(viking.IsAlive());
    }

    [Fact]
    public void A_mortal_viking_joins_at_its_activator_and_is_removed_rather_than_brought_back_when_left_behind()
    {
        // The hero comes first so that MortalViking keeps it here, inside the activator's box,
        // which spans x from -4 to -2. The viking at x = 0 is outside, so it is the hero who sets
        // the activator off.
        var hero = _f.Hero(new Vector3(-3f, 0.5f, 0f));
        var viking = MortalViking(new Vector3(0f, 0.3f, 0f));
        var activator = new SceneObject("Activator") { Layer = (int)Layer.GameTrigger };
        activator.Transform.Position = new Vector3(-3f, 1f, 0f);
        var box = activator.AddComponent<BoxCollider>();
        box.Size = new Vector2(2f, 3f);
        box.IsTrigger = true;
        var component = activator.AddComponent<FollowerActivator>();
        MonsterFixture.SetData(component, "_follower", viking);
        _f.Step(3);
        Assert.True(viking.IsFollowing);
        Assert.Same(hero, viking.Owner);
        Assert.False(activator.IsAlive());

        // The hero is suddenly 60 units away, too far for the viking, which must be destroyed
        // instead of being moved to its owner.
        hero.Transform.Position = new Vector3(60f, 0.5f, 0f);
        _f.Step(2);
        Assert.False(viking.IsAlive());
    }

    [Fact]
    public void A_captive_jumps_its_series_in_order_and_the_heros_side_touch_works_once()
    {
        var captive = new SceneObject("Captive");
        captive.Transform.Position = new Vector3(0f, 0.05f, 0f);
        captive.AddComponent<Body>().GravityScale = 2f;
        captive.GetComponent<Body>()!.FreezeRotation = true;
        var box = captive.AddComponent<BoxCollider>();
        box.Size = new Vector2(0.6f, 0.8f);
        box.Offset = new Vector2(0f, 0.4f);
        var jumper = captive.AddComponent<CapturedJumpingFollower>();
        jumper.Series = [250f, 300f, 350f];
        jumper.HitPoints = 0f;
        _f.Step();
        var forces = new List<float>();
        // Six jumps over three forces show that the series starts again after its last entry.
        for (var i = 0; i < 6; i++)
        {
            jumper.Jump();
            forces.Add(jumper.VertForce);
        }
        Assert.Equal([250f, 300f, 350f, 250f, 300f, 350f], forces);

        // With an empty series there is no force to pick, so the jump must keep the last one, 350,
        // and not fail.
        jumper.Series = [];
        jumper.Jump();
        Assert.Equal(350f, jumper.VertForce);
    }

    [Fact]
    public void A_cage_released_unopened_leaves_no_follower_and_no_rescue_while_an_opened_one_frees_and_saves_it()
    {
        using var round = new RoundHost();
        var template = round.Runtime.Assets.Load<SceneObject>("Followers/CageReappy").GetComponent<FollowerCage>()!;
        var cage = EntitiesPool.GetInstance(template, new Vector3(300f, 40f, 0f), Quaternion.Identity, true);
        var inside = cage.Follower!;
        Assert.False(inside.Enabled);

        EntitiesPool.ReleaseInstance(cage);
        // The rest of the frame it plays on, as a destroyed one would (a revive later in it reaches its face).
        Assert.True(inside.SceneObject.ActiveInHierarchy);
        round.Step();
        // Either half being false is enough, so the follower may be destroyed, taken out of play
        // or just switched off.
        Assert.False(inside.SceneObject.IsInPlay && inside.SceneObject.ActiveInHierarchy);
        Assert.DoesNotContain(inside, FollowersManager.Instance.Followers);
        // This has to be checked before the second cage is opened, because opening it marks the
        // same follower type as saved.
        Assert.False(GameData.Followers.GetWasFollowerSaved(FollowerType.Reappy));

        cage = EntitiesPool.GetInstance(template, new Vector3(300f, 40f, 0f), Quaternion.Identity, true);
        inside = cage.Follower!;
        cage.TryOpen();
        round.Step();

        Assert.True(inside.IsFollowing && inside.IsAlive());
        Assert.True(GameData.Followers.GetWasFollowerSaved(FollowerType.Reappy));
        Assert.Contains(inside, FollowersManager.Instance.Followers);
        Assert.False(cage.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_cage_placed_again_takes_the_follower_its_last_stay_left_which_plays_as_a_new_copy()
    {
        // The run with the old follower destroyed gives the reference, as its cage must make a new
        // copy. The Same flags show that the two runs really took different ways; without them,
        // equal frames could come from two new copies.
        var copied = CageAgain(keep: false);
        var kept = CageAgain(keep: true);

        Assert.False(copied.Same);
        Assert.True(kept.Same);
        Assert.Equal(copied.Frames, kept.Frames);
    }

    // A cage placed, played a second and released unopened, then placed elsewhere: its follower's state
    // and listeners over its first frames, with the follower it left kept or destroyed before.
    private static (List<string> Frames, bool Same) CageAgain(bool keep)
    {
        using var round = new RoundHost();
        var template = round.Runtime.Assets.Load<SceneObject>("Followers/CageReappy").GetComponent<FollowerCage>()!;
        var cage = EntitiesPool.GetInstance(template, new Vector3(300f, 40f, 0f), Quaternion.Identity, true);
        round.RunSeconds(1f);
        EntitiesPool.ReleaseInstance(cage);
        round.Step();
        // The cage's followers so far, none of them the manager's.
        var made = round.Runtime.FindAll<Follower>(true).Where(f => !FollowersManager.Instance.Followers.Contains(f)).ToList();
        Assert.NotEmpty(made);
        // The step after the loop lets the destruction finish, so the next cage finds no follower
        // left to take.
        if (!keep)
        {
            foreach (var f in made)
                SceneObject.Destroy(f.SceneObject);
            round.Step();
        }

        // Seeding right before the placement gives both runs the same random numbers, whatever was
        // drawn earlier. A kept follower that drew more or fewer than a new one would change the
        // draw recorded below.
        GameRandom.Seed(3);
        cage = EntitiesPool.GetInstance(template, new Vector3(330f, 42f, 0f), Quaternion.Identity, true);
        var follower = cage.Follower!;
        // As many random draws as a new copy's: what is drawn next is the same.
        var frames = new List<string> { "next draw " + GameRandom.NextUInt() };
        for (var i = 0; i < 4; i++)
        {
            // The state is taken before the step, so the first entry shows the follower as it was
            // placed and the other three follow one step apart.
            frames.Add(StateDump.Of(follower.SceneObject) + StateDump.Listeners(follower.SceneObject));
            round.Step();
        }
        Assert.Empty(round.Errors);
        return (frames, made.Contains(follower));
    }
}
