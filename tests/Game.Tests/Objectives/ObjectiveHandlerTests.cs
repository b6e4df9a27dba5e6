/*
 * Builds objective handlers through the factory, activates them and drives the game events they
 * listen to: a monster killed, a crate detonated, combo points and round score changed. Watch
 * connects each handler to one shared counter, and the tests compare that counter with the
 * expected number of achievements. The current world is static state, so it is set to Summerland
 * before each test and put back afterwards.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Monsters;
using Korvane.Objectives;
using Korvane.Objectives.Handlers;
using Korvane.UI;
using Korvane.Units.Monsters;

namespace Korvane.Game.Tests.Objectives;

/// <summary>Each handler against the game's own events: monster deaths, crates, the combo and the distance.</summary>
public sealed class ObjectiveHandlerTests : IDisposable
{
    private readonly MonsterFixture _f = new();
    private int _achieved;

    public ObjectiveHandlerTests() => LevelController.CurrentWorldName.Value = WorldName.Summerland;

    public void Dispose()
    {
        LevelController.CurrentWorldName.Value = WorldName.Summerland;
        _f.Dispose();
    }

    /// <summary>
    /// Subscribes before activating, so an achievement raised during activation would be counted
    /// too. Parameters the factory rejects give null, and the test then fails at the subscription.
    /// </summary>
    private IObjectiveHandler Watch(ObjectiveType type, params int[] parameters)
    {
        var handler = ObjectiveHandlersFactory.Create(new ObjectiveData("Task", type, parameters))!;
        handler.ObjectiveAchieved += () => _achieved++;
        handler.Activate(true);
        return handler;
    }

    private Monster Spawn(string template) =>
        _f.Spawn("Monsters/" + template, new Vector3(0f, 5f, 0f), m => MonsterFixture.SetMaxHealth(m, 2f));

    /// <summary>
    /// Supplies the killer: the hero when no spell is given, otherwise a new object carrying the
    /// spell component. Anything other than DragonBreath becomes a magic sword, which is enough for
    /// the two spells in the table.
    /// </summary>
    private SceneObject? Source(SpellType? spell)
    {
        if (spell is null)
            return _f.Hero().SceneObject;
        var carrier = new SceneObject("Spell");
        Spell component = spell == SpellType.DragonBreath ? carrier.AddComponent<DragonBreathSpell>() : carrier.AddComponent<MagicSwordSpell>();
        return component.SceneObject;
    }

    // Parameters: object kind, death type, world, spell (places in value order).
    [Theory]
    [InlineData(new[] { 10, 0, 0, 0 }, "Ork", WorldName.Volcano, DeathType.Sword, null, 1)]
    [InlineData(new[] { 10, 0, 0, 0 }, "OrkBig", WorldName.Ghostland, DeathType.Abyss, null, 1)]
    [InlineData(new[] { 2, 0, 0, 0 }, "Ork", WorldName.Summerland, DeathType.Sword, null, 0)]
    [InlineData(new[] { 2, 0, 0, 0 }, "OrkBig", WorldName.Summerland, DeathType.Sword, null, 1)]
    [InlineData(new[] { 6, 0, 0, 0 }, "OrkShield", WorldName.Summerland, DeathType.Sword, null, 1)]
    [InlineData(new[] { 6, 0, 0, 0 }, "Ork", WorldName.Summerland, DeathType.Sword, null, 0)]
    [InlineData(new[] { 9, 0, 0, 0 }, "OrkHelmet", WorldName.Summerland, DeathType.Sword, null, 1)]
    [InlineData(new[] { 10, 2, 0, 0 }, "Ork", WorldName.Summerland, DeathType.Sword, null, 1)]
    [InlineData(new[] { 10, 2, 0, 0 }, "Ork", WorldName.Summerland, DeathType.Abyss, null, 0)]
    [InlineData(new[] { 10, 0, 1, 0 }, "Ork", WorldName.Summerland, DeathType.Sword, null, 1)]
    [InlineData(new[] { 10, 0, 1, 0 }, "Ork", WorldName.Tropics, DeathType.Sword, null, 0)]
    [InlineData(new[] { 10, 0, 8, 0 }, "Ork", WorldName.NightBalloonsParade, DeathType.Sword, null, 1)]
    // The weapon mask takes any one weapon, not all of them at once; a spell is no weapon.
    [InlineData(new[] { 10, 19, 0, 0 }, "Ork", WorldName.Summerland, DeathType.Sword, null, 1)]
    [InlineData(new[] { 10, 19, 0, 0 }, "Ork", WorldName.Summerland, DeathType.Knife, null, 1)]
    [InlineData(new[] { 10, 19, 0, 0 }, "Ork", WorldName.Summerland, DeathType.Abyss, null, 0)]
    [InlineData(new[] { 10, 19, 0, 0 }, "Ork", WorldName.Summerland, DeathType.Spell, SpellType.MagicSword, 0)]
    [InlineData(new[] { 2, 20, 2, 14 }, "OrkBig", WorldName.Volcano, DeathType.Spell, SpellType.MagicSword, 1)]
    [InlineData(new[] { 2, 20, 2, 14 }, "OrkBig", WorldName.Summerland, DeathType.Spell, SpellType.MagicSword, 0)]
    [InlineData(new[] { 2, 20, 2, 5 }, "OrkBig", WorldName.Volcano, DeathType.Spell, SpellType.DragonBreath, 1)]
    [InlineData(new[] { 2, 20, 2, 5 }, "OrkBig", WorldName.Volcano, DeathType.Spell, SpellType.MagicSword, 0)]
    [InlineData(new[] { 2, 20, 2, 5 }, "OrkBig", WorldName.Volcano, DeathType.Spell, null, 0)]
    [InlineData(new[] { 0, 0, 0, 0 }, "Ork", WorldName.Summerland, DeathType.Sword, null, 0)]
    public void A_destroy_objective_counts_the_deaths_that_pass_its_filters(int[] parameters, string monster, WorldName world, DeathType death, SpellType? spell, int expected)
    {
        // Take 2, 20, 2, 5: kind 2 accepts OrkBig but not Ork, 20 asks for a spell death, world 2
        // is Volcano and spell 5 is DragonBreath. A zero in the last three places switches that
        // filter off, whereas a zero kind matches no monster in the table.
        Watch(ObjectiveType.Destroy, parameters);
        var victim = Spawn(monster);
        var source = Source(spell);
        // Changed after the handler is active and the monster spawned, so the filter must look at
        // the world at the time of death.
        LevelController.CurrentWorldName.Value = world;

        victim.Kill(source, death);

        Assert.Equal(expected, _achieved);
    }

    [Fact]
    public void Crates_count_in_their_world_whatever_the_death_and_spell_parameters_say()
    {
        // Kind 1 stands for crates. The spell filters 20 and 5 would reject a detonation if they
        // applied here.
        Watch(ObjectiveType.Destroy, 1, 20, 2, 5);
        var template = _f.Runtime.Assets.Load<SceneObject>("Tnt/Tnt").GetComponent<Tnt>()!;
        var crate = EntitiesPool.GetInstance(template, new Vector3(40f, 0f, 0f), Quaternion.Identity, activateInstance: true);
        // Placed 80 units from the first crate. It must still be whole when the world changes,
        // because a blast reaching it in Summerland would leave the count at 0.
        var other = EntitiesPool.GetInstance(template, new Vector3(-40f, 0f, 0f), Quaternion.Identity, activateInstance: true);
        _f.Step();

        crate.Detonate();
        LevelController.CurrentWorldName.Value = WorldName.Volcano;
        other.Detonate();

        Assert.Equal(1, _achieved);
    }

    [Fact]
    public void A_combo_counts_each_time_it_lands_on_its_length_and_a_dash_every_point()
    {
        var combo = Watch(ObjectiveType.CompleteCombo, 8);
        // Only the two changes to 8 count. Going past it to 9, or from 8 to 10, adds nothing, and
        // the drop to 0 allows a second landing.
        foreach (var points in new[] { 6, 7, 8, 9, 0, 8, 10 })
            ComboComponent.Points.Value = points;
        Assert.Equal(2, _achieved);

        combo.Activate(false);
        ComboComponent.Points.Value = 0;
        // Lands on 8 again after deactivation; the handler must have let go of the points by now.
        ComboComponent.Points.Value = 8;
        Assert.Equal(2, _achieved);

        _achieved = 0;
        Watch(ObjectiveType.Dash);
        for (var i = 1; i <= 5; i++)
            GameController.RoundScore.Value = i;
        // The five single steps up each count once, while the reset to 0 must not add a sixth.
        GameController.RoundScore.Value = 0;
        Assert.Equal(5, _achieved);
    }

    /// <summary>
    /// A combo takes exactly one parameter, a dash none and a destroy objective four. Kind 11 lies
    /// just past 10, the highest kind used above, and the two unused types have no handler even
    /// with an empty list.
    /// </summary>
    [Theory]
    [InlineData(ObjectiveType.CompleteCombo, new int[0])]
    [InlineData(ObjectiveType.CompleteCombo, new[] { 5, 6 })]
    [InlineData(ObjectiveType.Dash, new[] { 1 })]
    [InlineData(ObjectiveType.Destroy, new[] { 10, 0, 0 })]
    [InlineData(ObjectiveType.Destroy, new[] { 11, 0, 0, 0 })]
    [InlineData(ObjectiveType.UnusedCompleteWorld, new int[0])]
    [InlineData(ObjectiveType.UnusedPlayRoulette, new int[0])]
    public void An_objective_the_factory_cannot_build_gives_no_handler(ObjectiveType type, int[] parameters) =>
        Assert.Null(ObjectiveHandlersFactory.Create(new ObjectiveData("Task", type, parameters)));
}
