/*
 * Checks what spawners place, where they place it and when they give it back. The Spawner helper
 * builds a spawner on an inactive object, fills its fields by name and then enables it, and
 * enabling is what makes most of them spawn. The tests read Instance or Instances from there, and
 * for release they disable the object and let a few steps pass. The epic spawner differs: it waits
 * for the hero to come near, so its test moves the hero and steps the engine.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Units.Monsters;
using Korvane.Units.Monsters.Spawners;

namespace Korvane.Game.Tests.Monsters;

/// <summary>The spawners of monsters, TNT and rabbits: what they place, where, and when they let it go.</summary>
public sealed class SpawnersTests : IDisposable
{
    private readonly MonsterFixture _f = new();

    public SpawnersTests() => _f.Floor(width: 120f);

    public void Dispose() => _f.Dispose();

    /// <summary>A spawner of type T on an object at x, its fields set before it is first enabled.</summary>
    private T Spawner<T>(float x, params (string Field, object? Value)[] fields) where T : Behaviour, new()
    {
        var holder = new SceneObject("Spot");
        holder.Transform.Position = new Vector3(x, 0.05f, 0f);
        // Adding the component to an active object would enable it at once, before its template
        // and other fields are set.
        holder.SetActive(false);
        var spawner = holder.AddComponent<T>();
        foreach (var (field, value) in fields)
            MonsterFixture.SetData(spawner, field, value);
        // Enabling spawns on the spot, which is why callers can read the spawned monster without
        // taking a step first.
        holder.SetActive(true);
        return spawner;
    }

    // The ork's template: not jumping, not pushing, dropping, first series entry, the spawn jump time.
    [Theory]
    [InlineData("", "", "", "", "", 0.21f, false, false, true, 0, 0)]
    [InlineData("0.5", "1", "1", "0", "2", 0.5f, true, true, false, 2, 0)]
    [InlineData("1,5", "", "", "", "7", 0.21f, false, false, true, 0, 2)]
    public void A_jumping_monster_spawner_overrides_the_jump_state_its_texts_name(
        string jumpTime, string isJumping, string isPushing, string isDrop, string seriesPhase,
        float expectedJumpTime, bool jumping, bool pushing, bool dropping, int phase, int warnings)
    {
        // Empty texts keep the template's values without a warning. In the last row \"1,5\" is
        // refused for its comma and \"7\" as a series phase, so both values stay and two warnings
        // are logged.
        var spawner = Spawner<JumpingMonsterSpawner>(0f,
            ("_template", _f.Template<JumpingMonster>("Monsters/Ork")),
            ("_jumpTime", jumpTime), ("_isJumping", isJumping), ("_isPushing", isPushing), ("_isDrop", isDrop), ("_jumpSeriesPhase", seriesPhase));

        var ork = spawner.Instance!;
        Assert.Equal(expectedJumpTime, ork.JumpTime, 3);
        Assert.Equal((jumping, pushing, dropping, phase), (ork.IsJumping, ork.IsPushing, ork.IsDropping, ork.SeriesPhase));
        Assert.Equal(warnings, _f.Game.LogSink.Messages(LogLevel.Warning).Count(static m => m.Contains("the template's value stays", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_epic_spawner_drops_its_monster_from_the_sky_once_the_hero_is_near(bool killOnLanding)
    {
        var deaths = new List<Monster>();
        Monster.Died += (m, _, _) => deaths.Add(m);
        var hero = _f.Hero(position: new Vector3(-30f, 1f, 0f));
        hero.Rigidbody!.GravityScale = 0f;
        // Kinematic and weightless, the hero stays exactly where the test puts it, so the distance
        // to the spawner changes only by hand.
        hero.Rigidbody.IsKinematic = true;
        var spawner = Spawner<JumpingMonsterEpicSpawner>(0f,
            ("_template", _f.Template<JumpingMonster>("Monsters/OrkBig")), ("_spawnDistance", 25f), ("_killOnLanding", killOnLanding));
        // The hero stands 30 units away, beyond the spawn distance of 25, so these steps must
        // place nothing; at -20 it is within range and a single step is enough.
        _f.Step(5);
        Assert.Null(spawner.Instance);

        hero.Transform.Position = new Vector3(-20f, 1f, 0f);
        _f.Step();
        var ork = spawner.Instance!;
        Assert.True(spawner.IsSpawned);
        Assert.Equal(21f, ork.Transform.Position.Y, 1);
        Assert.True(_f.Game.Host.RunUntil(() => spawner.DidLand, 300));

        // The list is compared whole, so the ork must die exactly once when killing on landing is
        // set and nothing may die when it is not.
        Assert.Equal(killOnLanding ? [ork] : [], deaths);
        // The spawner holds on to its monster after the landing, even when the landing killed it.
        Assert.Same(ork, spawner.Instance);
    }

    [Fact]
    public void A_rabbits_spawner_scatters_two_to_four_rabbits_and_lets_them_all_go_when_disabled()
    {
        var rabbit = _f.Runtime.Assets.Load<SceneObject>("Rabbits/Rabbit").GetComponent<Entity>()!;
        // Collects the numbers seen over twelve rounds, which in the end must be exactly 2, 3 and
        // 4: both ends of the range are included and nothing lies outside it.
        var counts = new HashSet<int>();
        for (var i = 0; i < 12; i++)
        {
            var spawner = Spawner<RabbitsSpawner>(10f, ("_entities", new List<Entity> { rabbit }),
                ("_spawnCount", new RandomInt32Range(2, 4)), ("_xOffset", new RandomSingleRange(-1.5f, 1.5f)));
            // Copied to a list, because Instances is empty once the spawner is disabled and the
            // rabbits still have to be checked then.
            var rabbits = spawner.Instances.ToList();
            counts.Add(rabbits.Count);
            // The spot at x = 10 with offsets from -1.5 to 1.5 gives 8.5 to 11.5.
            Assert.All(rabbits, r => Assert.InRange(r.Transform.Position.X, 8.5f, 11.5f));
            // No two rabbits may share a place, so there are as many distinct x values as rabbits.
            Assert.Equal(rabbits.Count, rabbits.Select(static r => r.Transform.Position.X).Distinct().Count());

            spawner.SceneObject.SetActive(false);
            _f.Step(2);
            Assert.Empty(spawner.Instances);
            Assert.All(rabbits, static r => Assert.False(r.SceneObject.ActiveSelf));
            // Removes the spent spawner so that each round starts with only its own.
            _f.Runtime.Destroy(spawner.SceneObject);
        }
        Assert.Equal([2, 3, 4], counts.Order());
    }

    [Fact]
    public void A_spawn_group_places_its_crates_with_it_and_goes_back_to_the_pool_with_them()
    {
        var template = _f.Runtime.Assets.Load<SceneObject>("Monsters/Groups/TntPile").GetComponent<SpawnGroup>()!;
        var group = EntitiesPool.GetInstance(template, new Vector3(5f, 0.65f, 0f), Quaternion.Identity, activateInstance: true);
        _f.Step();
        // The crates are noted while their spawners still hold them, to be checked after the group
        // has let go.
        var crates = group.GetComponentsInChildren<TntSpawner>(true).Select(static s => s.Instance!).ToList();
        // The group stands at x = 5 and its crates 0.55 to either side, so they must follow the
        // group's position and not the template's.
        Assert.Equal([4.45f, 5.55f], crates.Select(static c => MathF.Round(c.Transform.Position.X, 2)));

        // Switching the group off is all the test does; within the next steps the crates must go
        // off and the group return to the pool by itself.
        group.SceneObject.SetActive(false);
        _f.Step(3);

        Assert.All(crates, static c => Assert.False(c.SceneObject.ActiveSelf));
        // Back in the pool: the next request for the template gets the same piece.
        Assert.Same(group, EntitiesPool.GetInstance(template, Vector3.Zero, Quaternion.Identity, activateInstance: true));
    }
}
