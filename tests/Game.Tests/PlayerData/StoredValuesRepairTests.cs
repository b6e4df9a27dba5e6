/*
 * Plants seven impossible values in the stored player data, runs StoredValuesRepair and checks the
 * replacements and the warnings. The caches are reset before each run, so that the repair meets
 * stored values and not ones held in memory. A second run must find nothing more to do.
 */
using Korvane.Engine;
using Korvane.Game.Tests.Foundation;

namespace Korvane.Game.Tests.PlayerData;

public sealed class StoredValuesRepairTests
{
    [Fact]
    public void Values_no_build_writes_are_put_right_once_with_a_warning_each()
    {
        using var game = new GameTestHost();
        var store = game.Preferences;
        store.SetInt("PlayerSessionNum", -5);
        store.SetInt("Slot0State", 9);
        store.SetInt("Slot1ChestRarity", 77);
        store.SetInt("SelectedSpellType", 99);
        // These three go through the setters, which accept the bad values as given; the table of
        // setters lists their keys as protected, unlike the raw integers above.
        GameData.Characters.SelectedCharacterId = "nobody";
        GameData.Resources.Coins.Value = -10;
        GameData.Resources.Crowns.Value = -1;
        GameData.ResetCaches();

        StoredValuesRepair.Run();

        // The order is the order of the repair, not of the writes: the spell was planted before
        // the character but is reported last.
        Assert.Equal(
        [
            "The stored game session count was -5, which can't be right; it is 0 now",
            "The stored coins was -10, which can't be right; it is 0 now",
            "The stored crowns was -1, which can't be right; it is 0 now",
            "The stored state of chest slot 0 was 9, which can't be right; it is Empty now",
            "The stored chest rarity of slot 1 was 77, which can't be right; it is Common now",
            "The stored selected character was 'nobody', which can't be right; it is knight now",
            "The stored selected spell was 99, which can't be right; it is none now",
        ], game.LogSink.Messages(LogLevel.Warning));
        Assert.Equal((0, 0, 0, "knight"), (GameSettings.GameSessionsAmount, (int)GameData.Resources.Coins.Value, (int)GameData.Resources.Crowns.Value, GameData.Characters.SelectedCharacterId));
        Assert.Null(GameData.Tower.SelectedSpellType.Value);

        // Read afresh at the next start: nothing left to repair.
        GameData.ResetCaches();
        StoredValuesRepair.Run();
        // Still the seven from the first run, as the log was not cleared in between.
        Assert.Equal(7, game.LogSink.Messages(LogLevel.Warning).Count());
        Assert.Empty(game.Errors);
    }
}
