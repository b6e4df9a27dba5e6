/*
 * Runs the character rules on a real GameController from RoundHost and reads the outcome back
 * through GameData. Each theory case names a step, the switch performs its calls in order, and
 * State gathers five facts about the character to compare at once. The last test plays whole
 * rounds to see a test drive run out.
 */
using Korvane.Game.Tests.Round;

namespace Korvane.Game.Tests.Characters;

/// <summary>Granting, levelling, selecting and test-driving characters, with the records they leave in the store.</summary>
public sealed class CharacterRulesTests : IDisposable
{
    private readonly RoundHost _round = new();

    public void Dispose() => _round.Dispose();

    private GameController C => _round.Controller;

    /// <summary>
    /// Gathers the facts into one tuple, so a failure shows them side by side. InUse is the first
    /// listed character that counts as in use, or an empty string when there is none; it can differ
    /// from the selection, as after a plain grant.
    /// </summary>
    private (bool Unlocked, int Level, string Selected, string InUse, string TestDrive) State(string id) => (
        (int)GameData.Characters.IsUnlocked(id) == (int)SecureBoolean.True,
        GameData.Characters.GetCharacterLevel(id),
        GameData.Characters.SelectedCharacterId,
        GameSettings.CharactersList.FirstOrDefault(c => GameData.Characters.IsInUse(c.Id))?.Id ?? "",
        GameData.Characters.TestDriveCharacterId);

    public static TheoryData<string, string, bool, int, string, string, string> Cases => new()
    {
        // step, character, unlocked, level, selected, in use, test drive
        { "grant", "samurai_armor", true, 3, "knight", "", "" },
        { "grant-twice-after-level-up", "samurai_armor", true, 3, "knight", "", "" },
        { "level-up-to-top", "viking_armor", true, 5, "knight", "", "" },
        { "select", "viking_armor", true, 2, "viking_armor", "viking_armor", "" },
        { "select-last", "viking_armor", true, 3, "viking_armor", "viking_armor", "" },
        { "test-drive", "sun_knight", true, 3, "sun_knight", "sun_knight", "sun_knight" },
        { "test-drive-then-grant", "sun_knight", true, 3, "knight", "knight", "" },
        { "test-drive-then-select", "sun_knight", false, 0, "knight", "knight", "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_rule_leaves_its_records(string step, string id, bool unlocked, int level, string selected, string inUse, string testDrive)
    {
        switch (step)
        {
            case "grant":
                C.GrantCharacter(id, "test");
                break;
            case "grant-twice-after-level-up":
                C.GrantCharacter(id, "test");
                C.LevelUpCharacter(id, "test");
                C.GrantCharacter(id, "test");
                break;
            case "level-up-to-top":
                C.GrantCharacter(id, "test");
                // A granted viking_armor starts at 2, so three calls reach the top level of 5 and
                // the other seven must leave it there.
                for (var i = 0; i < 10; i++)
                    C.LevelUpCharacter(id, "test");
                break;
            case "select":
                C.GrantCharacter(id, "test");
                C.SelectCharacter(id);
                break;
            case "select-last":
                C.GrantCharacter(id, "test");
                C.LevelUpCharacter(id, "test");
                // Given no id, the call ends with viking_armor selected, the character just
                // granted and levelled.
                C.SelectCharacter(null);
                break;
            case "test-drive":
                C.StartTestDrive(id);
                break;
            case "test-drive-then-grant":
                C.StartTestDrive(id);
                C.GrantCharacter(id, "test");
                break;
            case "test-drive-then-select":
                C.StartTestDrive(id);
                C.SelectCharacter("knight");
                break;
        }
        Assert.Equal((unlocked, level, selected, inUse, testDrive), State(id));
        // The level is stored even where it is 0, as after a test drive that was ended by
        // selecting another hero.
        Assert.True(_round.Game.Preferences.HasKey("Character_" + id + "_Level"));
    }

    [Fact]
    public void A_test_driven_hero_plays_for_its_rounds_and_the_reset_after_the_last_takes_it_back()
    {
        C.StartTestDrive("santa_armor");
        Assert.Equal("santa_armor", _round.Hero.Id);
        for (var round = 0; round < GameSettings.CharacterTestDriveRoundsLength; round++)
        {
            // Checked at the start of each round, so the hero must survive the resets between
            // rounds. Only the reset after the final round may put the knight back.
            Assert.Equal("santa_armor", _round.Hero.Id);
            C.StartRound();
            C.OnGameOver();
            C.GameReset();
        }
        Assert.Equal(("knight", false, 0), (_round.Hero.Id, GameData.Characters.IsTestDriveActive, GameData.Characters.GetCharacterLevel("santa_armor")));
        // The round count is cleared too, so an ended drive leaves no used rounds behind.
        Assert.Equal(0, GameData.Characters.GetPlayedRoundCount("santa_armor"));
    }
}
