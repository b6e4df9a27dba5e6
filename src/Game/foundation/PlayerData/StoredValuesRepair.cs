using System.Globalization;
using Korvane.Engine;

/// <summary>
/// At start-up, stored values no build of the game writes (a hand-edited or damaged store, an old
/// build's ids) are put back in range once, each with a warning, so later starts and reads meet them
/// sound instead of logging or misreading them every time.
/// </summary>
public static class StoredValuesRepair
{
    public static void Run()
    {
        if (GameSettings.GameSessionsAmount < 0)
        {
            Warn("game session count", GameSettings.GameSessionsAmount, 0);
            GameSettings.GameSessionsAmount = 0;
        }
        NotNegative("coins", GameData.Resources.Coins);
        NotNegative("crowns", GameData.Resources.Crowns);
        foreach (var slot in GameData.LockedChests.Data)
        {
            if (!Enum.IsDefined(slot.State.Value))
            {
                Warn($"state of chest slot {slot.Index}", (int)slot.State.Value, "Empty");
                slot.State.Value = GameData.LockedChests.SlotData.SlotState.Empty;
            }
            if (!Enum.IsDefined(slot.ChestType))
            {
                Warn($"chest rarity of slot {slot.Index}", (int)slot.ChestType, LockedChestRarity.Common);
                slot.ChestType = LockedChestRarity.Common;
            }
        }
        if (!GameData.Characters.IsTestDriveActive)
        {
            var id = GameData.Characters.SelectedCharacterId;
            if (!GameSettings.CharactersList.Exists(c => c.Id == id))
            {
                Warn("selected character", $"'{id}'", GameSettings.CharacterIds.DefaultKnight);
                GameData.Characters.SelectedCharacterId = GameSettings.CharacterIds.DefaultKnight;
            }
        }
        if (GameData.Tower.SelectedSpellType.Value is { } spell && !Enum.IsDefined(spell))
        {
            Warn("selected spell", (int)spell, "none");
            GameData.Tower.SelectedSpellType.Value = null;
        }
    }

    private static void NotNegative(string what, ObservableSecureInt32 balance)
    {
        if ((int)balance.Value >= 0)
            return;
        Warn(what, (int)balance.Value, 0);
        balance.Value = 0;
    }

    private static void Warn(string what, object stored, object repaired) =>
        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"The stored {what} was {stored}, which can't be right; it is {repaired} now"));
}
