/*
 * Exercises the particle bursts of a kill shot and the health rules of a unit on a bare test
 * runtime. The particle tests instantiate the manager from its asset, put a hero into the static
 * GameController.PlayerCharacter, call Shot and read the particle counts of named systems under
 * the Emitter child. The hero must be in place before the shot, because its id helps to choose the
 * system. xUnit makes a new instance of the class for each case, so each case has its own host and
 * disposes it at the end.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Foundation;
using Korvane.Units;

namespace Korvane.Game.Tests.Hero;

public sealed class ParticlesAndUnitsTests : IDisposable
{
    private readonly GameTestHost _t = new();

    public void Dispose() => _t.Dispose();

    private ParticlesManager Manager()
    {
        var o = _t.Runtime.Instantiate(_t.Runtime.Assets.Load<SceneObject>("Effects/ParticlesManager"));
        return o.GetComponent<ParticlesManager>()!;
    }

    /// <summary>
    /// A system is found by its child name under Emitter, so a renamed child in the asset breaks
    /// the lookup with a null reference before any assertion runs.
    /// </summary>
    private static ParticleSystem SystemOf(ParticlesManager manager, string name) =>
        manager.Transform.Find("Emitter/" + name)!.SceneObject.GetComponent<ParticleSystem>()!;

    /// <summary>
    /// The manager reads the hero from GameController and not from an argument, so this has to run
    /// before Shot.
    /// </summary>
    private static void Hero(string id)
    {
        var hero = SceneObject.CreateDetached(id).AddComponent<CharacterController>();
        // The id is a private field reached by its name as a string. Renaming _id still compiles,
        // but GetField then returns null and these tests throw here.
        typeof(CharacterController).GetField("_id", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(hero, id);
        GameController.PlayerCharacter = hero;
    }

    // Blood type, hero, the system that bursts and how many particles it emits for a shot of 7.
    [Theory]
    [InlineData(0, "knight", "KillShot", 7)]
    [InlineData(0, "red_dragon_armor", "DragonKill", 200)]
    [InlineData(1, "knight", "GhostCubes", 7)]
    [InlineData(6, "knight", "StoneSplinters", 7)]
    [InlineData(7, "knight", "LavaBlood", 7)]
    [InlineData(5, "knight", "WhiteParticles", 7)]
    public void A_kill_shot_picks_its_system_by_blood_type_and_armor_at_the_victim(int bloodType, string heroId, string system, int count)
    {
        var manager = Manager();
        Hero(heroId);
        // After a round start every used system sleeps: the shot must wake its own.
        manager.GameStart();
        // The victim stands at depth 9, yet the emitter is expected at depth 0: only x and y of
        // the position are taken over.
        manager.Shot(new Vector3(5, 2, 9), 7, bloodType);
        var emitted = SystemOf(manager, system);
        Assert.True(emitted.SceneObject.ActiveSelf);
        Assert.Equal(count, emitted.ParticleCount);
        Assert.Equal(new Vector3(5, 2, 0), manager.Transform.Find("Emitter")!.Position);
    }

    // Every hero of the characters list bursts something on an ordinary kill, at the victim.
    [Fact]
    public void Every_hero_of_the_characters_list_kills_with_a_shot_that_emits_particles()
    {
        var manager = Manager();
        // Collecting the failing ids lets one run name all the heroes without a burst, instead of
        // stopping at the first.
        var silent = new List<string>();
        foreach (var character in GameSettings.CharactersList)
        {
            Hero(character.Id);
            manager.GameStart();
            // One manager serves the whole list, so particles left by the previous hero would hide
            // a silent one. Inactive systems are included because the round start has just put the
            // used ones to sleep.
            foreach (var system in manager.SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
                system.Clear();
            manager.Shot(new Vector3(4, 1, 0), 10, 0);
            if (Emitted(manager) == 0)
                silent.Add(character.Id);
        }
        Assert.Empty(silent);
        // Guards the loop above, which would pass on an empty list without testing anything.
        Assert.True(GameSettings.CharactersList.Count >= 27);
    }

    // A dragon's burst is always 200: two kills in a row both show.
    [Fact]
    public void Two_dragon_kills_in_a_row_both_burst()
    {
        var manager = Manager();
        Hero("black_dragon");
        manager.Shot(new Vector3(1, 1, 0), 5, 0);
        manager.Shot(new Vector3(2, 1, 0), 5, 0);
        // The amount of 5 passed to each shot plays no part for a dragon: 200 + 200 = 400, so the
        // second burst adds to the first and does not replace it.
        Assert.Equal(400, SystemOf(manager, "DragonKill").ParticleCount);
    }

    // The armors with a kill shot of their own burst from it, not from the default.
    [Theory]
    [InlineData("bat_armor", "BatsKill", 15)]
    [InlineData("prince_armor", "PrinceKill", 7)]
    [InlineData("unicorn_armor", "UnicornKill", 7)]
    [InlineData("iron_armor", "SteamKill", 7)]
    [InlineData("chicken_armor", "WhiteCubes", 7)]
    [InlineData("pac_armor", "YellowCubes", 7)]
    [InlineData("romantik_armor", "Hearts", 7)]
    public void An_armor_with_its_own_kill_shot_bursts_from_it(string heroId, string system, int count)
    {
        var manager = Manager();
        Hero(heroId);
        manager.Shot(new Vector3(5, 2, 0), 7, 0);
        Assert.Equal(count, SystemOf(manager, system).ParticleCount);
        // The default system must stay silent too, otherwise an armor could pass while bursting
        // from both.
        Assert.Equal(0, SystemOf(manager, "KillShot").ParticleCount);
    }

    private static int Emitted(ParticlesManager manager)
    {
        var total = 0;
        foreach (var system in manager.SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
            total += system.ParticleCount;
        return total;
    }

    /// <summary>
    /// The values lie on either side of the blood types used above: one past 7 and one below 0.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(-1)]
    public void An_unknown_blood_type_moves_the_emitter_and_emits_nothing(int bloodType)
    {
        var manager = Manager();
        Hero("knight");
        manager.Shot(new Vector3(3, 1, 0), 7, bloodType);
        Assert.Equal(new Vector3(3, 1, 0), manager.Transform.Find("Emitter")!.Position);
        foreach (var system in manager.SceneObject.GetComponentsInChildren<ParticleSystem>())
            Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void A_round_start_puts_used_systems_to_sleep_and_the_next_use_wakes_them()
    {
        var manager = Manager();
        // Using the sparks once marks them as a used system. HeroLanding is not used here, which
        // is why it is still active after the round start.
        manager.WhiteSparks(Vector3.Zero, 3);
        manager.GameStart();
        var sparks = SystemOf(manager, "WhiteSparks");
        Assert.False(sparks.SceneObject.ActiveSelf);
        Assert.True(SystemOf(manager, "HeroLanding").SceneObject.ActiveSelf);
        // The count is taken after the sleep and only the difference of 3 is checked, so the test
        // does not depend on whether sleeping clears old particles.
        var before = sparks.ParticleCount;
        manager.WhiteSparks(new Vector3(1, 1, 0), 3);
        Assert.True(sparks.SceneObject.ActiveSelf);
        Assert.Equal(before + 3, sparks.ParticleCount);
    }

    [Fact]
    public void Health_goes_below_zero_without_a_clamp_and_a_unit_without_health_cannot_be_hurt()
    {
        var healthy = SceneObject.CreateDetached("Orc");
        healthy.AddComponent<HealthComponent>();
        // The health component is on the template before it is instantiated, so the unit already
        // has it when it is added.
        var orc = _t.Runtime.Instantiate(healthy).AddComponent<Unit>();
        orc.ReceiveDamage(null, WeaponType.Sword, 1f);
        Assert.False(orc.IsAlive);
        // The unit is already dead and still takes damage: starting from 1, the hits of 1 and 2
        // leave 1 - 1 - 2 = -2.
        orc.ReceiveDamage(null, WeaponType.Sword, 2f);
        Assert.Equal(-2f, orc.HealthComponent!.CurrentHealthAmount);
        orc.HealthComponent.Reset();
        Assert.True(orc.IsAlive);

        var ghost = new SceneObject("Ghost").AddComponent<Unit>();
        // Without a health component the damage is dropped, an error naming the object is logged
        // and the unit counts as alive.
        ghost.ReceiveDamage(null, WeaponType.Sword, 100f);
        Assert.True(ghost.IsAlive);
        Assert.Contains("HealthComponent not found for Ghost", _t.Errors);
    }

    /// <summary>
    /// The factor is 1 plus the whole hundreds of points: 99 gives 1, 100 gives 2, and 250 gives 1
    /// + 2 = 3.
    /// </summary>
    [Theory]
    [InlineData(99, 1f)]
    [InlineData(100, 2f)]
    [InlineData(250, 3f)]
    public void Scalable_health_grows_with_each_hundred_points_from_the_editor_value(int points, float factor)
    {
        // The points must be set before the component is added, because the health is read
        // straight after that.
        GameController.Points = points;
        var o = new SceneObject("Troll");
        var health = o.AddComponent<ScalableHealthComponent>();
        Assert.Equal(health.MaxHealthAmount * factor, health.CurrentHealthAmount);
        // Switching the object off and on must not multiply again: at 250 points the health stays
        // 3 times the maximum and does not become 9 times.
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(health.MaxHealthAmount * factor, health.CurrentHealthAmount);
    }
}
