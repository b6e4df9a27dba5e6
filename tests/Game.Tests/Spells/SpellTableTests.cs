/*
 * Checks the spell table by writing tower state and reading back what the rows make of it. A row's
 * template, price and description follow the spell level stored in GameData.Tower, and an active
 * spell's damage follows the tower's power, so the tests set those values first and look at the
 * row or a spawned spell afterwards. Row is the lookup most of them go through. The host is
 * created with the test object and disposed with it, which xUnit does for each test case.
 */
using Korvane.Engine;
using Korvane.Game.Tests.Foundation;
using Korvane.Game.Tests.Monsters;

namespace Korvane.Game.Tests.Spells;

/// <summary>The authored spell table and the rules of its rows: levels, prices, damage and the tower levels.</summary>
public sealed class SpellTableTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Throws with the type's name when the table has no row, so a gap in the table shows up here
    /// and not as a null further on.
    /// </summary>
    private static SpellsData.SpellData Row(SpellType type) =>
        SpellsData.GetElementBySpellType(type) ?? throw new InvalidOperationException($"No row for {type}");

    [Fact]
    public void Every_spell_has_a_row_whose_levels_are_templates_of_its_own_kind()
    {
        var passive = new[] { SpellType.IceThorn, SpellType.Firefly, SpellType.Discharge, SpellType.FireStrike, SpellType.Meteor };
        foreach (var type in Enum.GetValues<SpellType>())
        {
            var row = Row(type);
            Assert.Equal(type, row.SpellType);
            Assert.Equal(passive.Contains(type), row.IsPassive);
            Assert.Equal(3, row.MaxLevel);
            Assert.All(row.LevelData, level => Assert.Equal(type, level.Template!.SpellType));
            Assert.NotNull(row.Icon);
            // Name and description are localization keys: the looked-up text has to differ from
            // the key itself.
            Assert.NotEqual(row.Name, LocalizationText.GetText(row.Name));
            Assert.NotEqual(row.SpellDescription, LocalizationText.GetText(row.SpellDescription));
            if (!row.IsPassive)
                Assert.InRange(row.EnergyConsumption, 1, row.EnergyCapacity);
        }
        Assert.Empty(_host.Errors);
    }

    [Theory]
    [InlineData(0, 0, 400, "Spells/MagicSword")]
    [InlineData(1, 0, 1200, "Spells/MagicSword")]
    [InlineData(2, 1, 30, "Spells/MagicSword2")]
    [InlineData(3, 2, null, "Spells/MagicSword3")]
    // A snapshot or a smaller table may hold a level past the top: it reads the top level.
    [InlineData(9, 2, null, "Spells/MagicSword3")]
    [InlineData(-4, 0, 400, "Spells/MagicSword")]
    public void The_stored_level_picks_the_template_and_the_next_levels_price(int stored, int templateIndex, int? price, string templateName)
    {
        // The template index is the stored level minus one, held within 0 to 2, while the price is
        // that of the next level. Stored 1 gives template 0 and 1200; stored 3 gives template 2
        // and no price, as does 9; -4 reads like 0.
        GameData.Tower.SetSpellLevel(SpellType.MagicSword, stored);
        var row = Row(SpellType.MagicSword);

        Assert.Same(row.LevelData[templateIndex].Template, row.Spell);
        Assert.Equal(templateName.Split('/')[1], row.Spell!.SceneObject.Name);
        Assert.Equal(price, row.Price is { } money ? (int)money : null);
        Assert.Equal(row.LevelData[templateIndex].Description, row.LevelDescription);
    }

    [Theory]
    [InlineData(0, 0.2f, 3f)]
    [InlineData(3, 0.2f, 4.8f)]
    public void Active_damage_grows_with_the_towers_power_and_passive_damage_does_not(int power, float multiplier, float expected)
    {
        var settings = GameSettings.Instance!;
        MonsterFixture.SetData(settings, "_powerSpellDamageMultiplier", multiplier);
        GameData.Tower.Power = new SecureInt32(power);
        var sword = SceneObject.Instantiate(Row(SpellType.MagicSword).Spell!.SceneObject).GetComponent<ActiveSpell>()!;
        var thorn = SceneObject.Instantiate(Row(SpellType.IceThorn).Spell!.SceneObject).GetComponent<PassiveSpell>()!;

        // Each point of power adds the multiplier's share of the base: 3 * (1 + 3 * 0.2) = 4.8.
        // The last argument counts decimal places.
        Assert.Equal(expected, sword.Damage, 3);
        Assert.Equal(Row(SpellType.IceThorn).Damage, thorn.Damage);
    }

    [Fact]
    public void Tower_levels_offer_their_rows_in_table_order()
    {
        Assert.Equal([SpellType.MagicSpear, SpellType.MagicSword, SpellType.IceThorn],
            SpellsData.GetTowerLevelSpellsData(1).Select(r => r.SpellType));
        Assert.Empty(SpellsData.GetTowerLevelSpellsData(7));
    }

    // The tower's tutorial takes the first spell of the first storey for free.
    [Fact]
    public void The_first_storeys_first_spell_is_free()
    {
        var first = SpellsData.GetTowerLevelSpellsData(1).First();
        Assert.Equal(0, (int)first.LevelData[0].Price);
    }

    [Fact]
    public void A_spell_level_up_stops_at_the_tables_top_level()
    {
        var raised = new List<SpellType>();
        GameController.SpellLeveledUp += raised.Add;
        // Five calls against three levels: the last two must neither raise the level nor fire the
        // event.
        for (var i = 0; i < 5; i++)
            GameController.LevelUpSpell(SpellType.Meteor);

        Assert.Equal(3, GameData.Tower.GetSpellLevel(SpellType.Meteor));
        Assert.Equal(3, raised.Count);
    }
}
