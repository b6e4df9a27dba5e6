/*
 * Checks level props and the spell scroll in a running round: a prop is placed from its asset or
 * built by hand, the round is stepped, and the state it ends in is read. xUnit makes a new class
 * instance for each test, so each one gets its own RoundHost, disposed when it ends. Touchers.At
 * puts something at a point for the props to react to, and the round has to step before the
 * reaction is checked.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Tests.Round;

/// <summary>The small props of the level acting on the hero, and their cycles.</summary>
public sealed class LevelPropsTests : IDisposable
{
    private readonly RoundHost _round = new();

    public void Dispose() => _round.Dispose();

    private SceneObject Place(string path, Vector3 position) =>
        _round.Runtime.Instantiate(_round.Runtime.Assets.Load<SceneObject>(path), position, Quaternion.Identity);

    [Fact]
    public void A_saw_rises_and_sinks_with_its_pauses_and_a_removed_saw_stops_cleanly()
    {
        var saw = Place("Props/Saw", new Vector3(300, 40, 0));
        var animator = saw.GetComponent<Animator>()!;
        var states = new List<string>();
        for (var f = 0; f < 60 * 6; f++)
        {
            _round.Step();
            var state = animator.CurrentState.Name;
            // Only a change of state is recorded, so a pause of many frames in "Hidden" or "Up"
            // leaves one entry and the list holds the order, not the durations.
            if (states.Count == 0 || states[^1] != state)
                states.Add(state);
        }
        Assert.Equal(["Hidden", "Up", "Down", "Up", "Down", "Up"], states.Take(6));

        // The saw is removed in mid cycle; the 180 steps after it give anything still pending on
        // it time to run and log an error.
        SceneObject.Destroy(saw);
        _round.Step(60 * 3);
        Assert.Empty(_round.Errors);
    }

    [Fact]
    public void A_wall_hit_high_up_keeps_its_hole_at_most_at_its_top_and_shows_it_only_until_disabled()
    {
        var wall = Place("Props/BuildingWall", new Vector3(300, 40, 0));
        var hole = wall.Transform.Find("Hole")!.SceneObject;
        Touchers.At(new Vector3(300, 42.8f, 0));
        _round.Step(2);

        Assert.True(hole.ActiveSelf);
        // The touch lies 2.8 above the wall's origin, yet the hole stops at a local height of
        // 0.84, the cap this test pins.
        Assert.Equal(0.84f, hole.Transform.LocalPosition.Y, 3);
        wall.SetActive(false);
        Assert.False(hole.ActiveSelf);
    }

    [Fact]
    public void An_activation_trigger_that_switches_off_restores_its_target_on_every_enable()
    {
        var target = new SceneObject("Target");
        var o = new SceneObject("Trigger") { Layer = (int)Layer.GameTrigger };
        // The object is kept inactive while it is put together, so the trigger's first enable
        // already finds SetState and TargetObject filled in.
        o.SetActive(false);
        o.Transform.Position = new Vector3(300, 40, 0);
        o.AddComponent<BoxCollider>().IsTrigger = true;
        var trigger = o.AddComponent<ActivationTrigger>();
        trigger.SetState = false;
        trigger.TargetObject = target;
        // The target starts off, so finding it on after the enable proves that the trigger
        // restored it to the opposite of SetState.
        target.SetActive(false);

        o.SetActive(true);
        Assert.True(target.ActiveSelf);
        Touchers.At(new Vector3(300, 40, 0));
        _round.Step(2);
        Assert.False(target.ActiveSelf);
        o.SetActive(false);
        o.SetActive(true);
        Assert.True(target.ActiveSelf);
    }

    [Fact]
    public void A_mill_spawner_makes_one_mill_for_its_lifetime_and_a_lava_bubble_bursts_at_the_roof()
    {
        var spawner = Place("Props/MillSpawner", new Vector3(300, 40, 0));
        var script = spawner.GetComponent<MillSpawnerScript>()!;
        var mill = script.SpawnObject;
        spawner.SetActive(false);
        spawner.SetActive(true);
        Assert.NotNull(mill);
        Assert.Same(mill, script.SpawnObject);
        Assert.Same(spawner.Transform, mill!.Transform.Parent);

        var bubble = Place("Props/LavaBubble", new Vector3(400, 40, 0));
        var roof = new SceneObject("Roof") { Layer = (int)Layer.Roof };
        // The roof is 0.5 high around 41.5, so its underside is at 41.25, 1.25 above the bubble's
        // start.
        roof.Transform.Position = new Vector3(400, 41.5f, 0);
        roof.AddComponent<BoxCollider>().Size = new Vector2(4, 0.5f);
        // Fetched before the burst, because the sparks then leave the bubble's hierarchy and a
        // search through its children would miss them.
        var sparks = bubble.GetComponentInChildren<ParticleSystem>()!;
        _round.Step(90);
        // Burst: off, its sparks flying where it burst.
        Assert.False(bubble.ActiveSelf);
        Assert.True(sparks.ParticleCount > 0);
        Assert.Null(sparks.Transform.Parent);
    }
}

/// <summary>The spell scroll lying in a level.</summary>
public sealed class SpellItemTests : IDisposable
{
    private readonly RoundHost _round = new();

    public void Dispose() => _round.Dispose();

    [Fact]
    public void A_scroll_touched_twice_gives_its_spell_once_and_a_random_one_without_spells_says_so()
    {
        var template = _round.Runtime.Assets.Load<Korvane.Level.SpellItem>("Props/SpellItem");
        // Activated before any spell is set, so the scroll reports that it has no random one to
        // give; SetSpell then fills it in.
        var item = EntitiesPool.GetInstance(template, new Vector3(300, 40, 0), Quaternion.Identity, activateInstance: true);
        Assert.Contains(Korvane.Level.SpellItem.NoRandomSpellMessage, _round.Errors);

        item.SetSpell(SpellType.MagicSword);
        var hero = _round.Hero;
        var before = hero.AcquiredSpells.Count;
        for (var i = 0; i < 2; i++)
        {
            var toucher = Touchers.At(new Vector3(300, 40.6f, 0), radius: 0.3f);
            _round.Step(3);
            // The first toucher is removed and a step is run, so the second pass makes a new
            // contact instead of prolonging the old one.
            SceneObject.Destroy(toucher);
            _round.Step();
        }
        Assert.Equal(before + 1, hero.AcquiredSpells.Count);
        Assert.Equal(SpellType.MagicSword, hero.AcquiredSpells[^1].SpellType);
        Assert.False(item.SceneObject.GetComponent<Collider>()!.Enabled);

        // Taking the scroll switched its collider off; the release has to switch it on again, or
        // the next user of the pooled instance could not touch it.
        EntitiesPool.ReleaseInstance(item);
        Assert.True(item.SceneObject.GetComponent<Collider>()!.Enabled);
    }
}
