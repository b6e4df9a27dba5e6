/*
 * Checks the character and tower parts of the static game data: unlocking, levels, test drives,
 * upgrade prices and spells. Each test starts from the empty store and cleared caches of its own
 * PlayerDataHost. Values are set through GameData and read back either there or as raw records,
 * and some tests restart the host in between to prove that the store alone gives the same answer.
 * Prices and character ids come from GameSettings, so those expectations follow the settings.
 */
namespace Korvane.Game.Tests.PlayerData;

public sealed class CharacterAndTowerTests : IDisposable
{
    private readonly PlayerDataHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_test_drive_character_is_unlocked_and_selected_but_not_collected()
    {
        GameData.Characters.SelectedCharacterId = "knight";
        GameData.Characters.Unlock("knight");
        GameData.Characters.Unlock("paladin_armor");
        // The test drive takes over the selection and hides this character from Collected, even
        // though it was unlocked for good one line earlier.
        GameData.Characters.TestDriveCharacterId = "paladin_armor";

        Assert.Equal((int)SecureBoolean.True, (int)GameData.Characters.IsUnlocked("paladin_armor"));
        Assert.False(GameData.Characters.IsCollected("paladin_armor"));
        Assert.Equal("paladin_armor", GameData.Characters.SelectedCharacterId);
        Assert.Equal(["knight"], GameData.Characters.Collected);

        GameData.Characters.TestDriveCharacterId = "";

        Assert.False(GameData.Characters.IsTestDriveActive);
        // The test drive never overwrote the stored choice, so the knight is selected again, and
        // the armor's own unlock now counts.
        Assert.Equal("knight", GameData.Characters.SelectedCharacterId);
        Assert.Equal(["knight", "paladin_armor"], GameData.Characters.Collected);
    }

    [Fact]
    public void A_fresh_character_is_locked_at_level_one_and_the_knight_is_selected()
    {
        Assert.Equal((int)SecureBoolean.False, (int)GameData.Characters.IsUnlocked("red_dragon_armor"));
        Assert.Equal(1, GameData.Characters.GetCharacterLevel("red_dragon_armor"));
        Assert.Equal("knight", GameData.Characters.SelectedCharacterId);
        // Ids are compared with regard to case: putting "Knight" in use leaves "knight" not in
        // use.
        GameData.Characters.Use("Knight");
        Assert.False(GameData.Characters.IsInUse("knight"));
        Assert.True(GameData.Characters.IsInUse("Knight"));
    }

    [Fact]
    public void Applying_a_character_map_locks_the_unlisted_characters_but_never_the_default_one_nor_drops_it_below_level_one()
    {
        // Every character starts unlocked at level 4, so each lock or level change below must come
        // from SetCharacters.
        foreach (var id in PlayerDataHost.CharacterIds)
        {
            GameData.Characters.Unlock(id);
            GameData.Characters.SetCharacterLevel(id, 4);
        }

        GameData.Characters.SetCharacters(new Dictionary<string, int> { ["piggy_bank_armor"] = 6 });
        _host.Restart();

        Assert.Equal(["knight", "piggy_bank_armor"], GameData.Characters.Collected);
        // Unlisted characters fall to level 0, the listed one takes 6, and the knight keeps its 4
        // although the map leaves it out.
        Assert.Equal(PlayerDataHost.CharacterIds.Select(id => id switch { "knight" => 4, "piggy_bank_armor" => 6, _ => 0 }),
            PlayerDataHost.CharacterIds.Select(GameData.Characters.GetCharacterLevel));

        // A listed level of 0 would lock another character; the default one stays collected and is
        // raised to 1.
        GameData.Characters.SetCharacters(new Dictionary<string, int> { ["knight"] = 0 });
        Assert.Equal(["knight"], GameData.Characters.Collected);
        Assert.Equal(1, GameData.Characters.GetCharacterLevel("knight"));

        // The stored level is already 0 when the empty map arrives, so the floor of 1 must also
        // hold when the map does not name the knight.
        GameData.Characters.SetCharacterLevel("knight", 0);
        GameData.Characters.SetCharacters(new Dictionary<string, int>());
        Assert.Equal(["knight"], GameData.Characters.Collected);
        Assert.Equal(1, GameData.Characters.GetCharacterLevel("knight"));
    }

    [Fact]
    public void Tower_prices_come_from_the_settings_and_an_unset_level_costs_nothing()
    {
        GameData.Tower.Power = 2;

        Assert.Equal(GameSettings.TowerLevelUpgradePrices.Length, GameData.Tower.MaxLevel);
        Assert.Same(GameSettings.TowerLevelUpgradePrices[1], GameData.Tower.GetLevelUpgradePrice(1));
        var power = GameData.Tower.PowerUpgradePrice;
        // The price is the increment times the next power step: at power 2 it is 3 times the
        // increment.
        Assert.Equal((GameSettings.TowerPowerUpgradePriceIncrement.ResourceType, 3 * GameSettings.TowerPowerUpgradePriceIncrement), (power.ResourceType, (int)power));

        // MaxLevel equals the length of the price array, so it is one past the last index. The
        // result is a price of 0 Stars and a logged error, not an exception; -1 below is logged
        // the same way.
        var unset = GameData.Tower.GetLevelUpgradePrice(GameData.Tower.MaxLevel);
        Assert.Equal((ResourceType.Stars, 0), (unset.ResourceType, (int)unset));
        Assert.Contains($"Tower level {GameData.Tower.MaxLevel} is unset", _host.Errors);
        GameData.Tower.GetLevelUpgradePrice(-1);
        Assert.Contains("Tower level -1 is unset", _host.Errors);
    }

    [Fact]
    public void Available_spells_cover_every_spell_type_and_setting_them_stores_zero_for_the_missing()
    {
        Assert.Equal(13, GameData.Tower.AvailableSpells.Count);
        Assert.All(GameData.Tower.AvailableSpells.Values, level => Assert.Equal(0, level));
        // Gives one spell a level beforehand, so that the assignment below has something to clear:
        // the setter replaces the whole set and does not merge.
        GameData.Tower.SetSpellLevel(SpellType.Dive, 2);

        GameData.Tower.AvailableSpells = new Dictionary<SpellType, int> { [SpellType.Meteor] = 3 };

        Assert.Equal(0, PlayerDataHost.ProtectedInt("Spell3Level"));
        // The key holds the number of the spell type, and Meteor is 18.
        Assert.Equal(3, PlayerDataHost.ProtectedInt("Spell18Level"));
        Assert.Equal(GameData.Tower.SpellTypes, GameData.Tower.AvailableSpells.Keys);
    }

    [Fact]
    public void Selected_spell_none_is_stored_as_minus_one()
    {
        GameData.Tower.SelectedSpellType.Value = SpellType.Meteor;
        Assert.Equal(18, _host.PlainInt("SelectedSpellType"));

        GameData.Tower.SelectedSpellType.Value = null;

        Assert.Equal(-1, _host.PlainInt("SelectedSpellType"));
        // Restarting proves that the stored -1 is read back as no selection, not just remembered
        // as null.
        _host.Restart();
        Assert.Null(GameData.Tower.SelectedSpellType.Value);
    }

    [Fact]
    public void A_random_spell_is_a_bought_one_offered_on_a_reached_tower_level()
    {
        // The second argument is the tower level from which a spell is offered. With the tower at
        // 2, the first three rows are within reach and Meteor, at 3, is not.
        SpellsData.SetRows([
            new SpellsData.SpellData(SpellType.MagicSword, 0),
            new SpellsData.SpellData(SpellType.Dive, 1),
            new SpellsData.SpellData(SpellType.Carnage, 2),
            new SpellsData.SpellData(SpellType.Meteor, 3),
        ]);
        GameData.Tower.CurrentLevel.Value = 2;

        // Nothing has been bought yet, so there is no candidate and the result is null.
        Assert.Null(GameData.Tower.GetRandomAvailableSpellData());

        GameData.Tower.SetSpellLevel(SpellType.Dive, 1);
        GameData.Tower.SetSpellLevel(SpellType.Carnage, 2);
        GameData.Tower.SetSpellLevel(SpellType.Meteor, 1);
        var drawn = new HashSet<SpellType>();
        for (var i = 0; i < 60; i++)
            drawn.Add(GameData.Tower.GetRandomAvailableSpellData()!.SpellType);

        // MagicSword is within reach but was never bought, and Meteor was bought but lies above
        // the tower level. Repeated draws give both remaining spells a chance to appear.
        Assert.Equal([SpellType.Dive, SpellType.Carnage], drawn.Order());
    }
}
