using Assets.Scripts.Extentions;

public sealed partial class GameController
{
    public const float ReviewPopupDelay = 2.5f;

    /// <summary>Unlocks the character at its initial level (a test drive of it ends first).</summary>
    public void GrantCharacter(string characterId, string source)
    {
        if (GameData.Characters.IsTestDriveActive && GameData.Characters.TestDriveCharacterId == characterId)
            StopTestDrive();
        if (FindCharacter(characterId) is { } character)
            GameData.Characters.SetCharacterLevel(characterId, character.InitialLevel);
        if (!IsUnlocked(characterId))
            _askToRateGame = true;
        GameData.Characters.Unlock(characterId);
        _lastHelmetId = characterId;
        // Raised once the unlock is stored: listeners (the pack on offer) ask whether it is collected.
        if (GameData.Tutorial.IsInitialTutorialComplete)
            CharacterReceivedSubscribers.Invoke(characterId, source);
    }

    public void LevelUpCharacter(string characterId, string source)
    {
        var level = GameData.Characters.GetCharacterLevel(characterId);
        if (level < GameSettings.MaxCharacterLevel)
        {
            GameData.Characters.SetCharacterLevel(characterId, level + 1);
            CharacterLeveledUpSubscribers.Invoke(characterId, source);
        }
        _lastHelmetId = characterId;
    }

    /// <summary>Makes the character the selection (null: the one granted or levelled last); the hero is not replaced here.</summary>
    public void SelectCharacter(string? characterId)
    {
        characterId ??= _lastHelmetId;
        StopTestDrive();
        GameData.Characters.SelectedCharacterId = characterId;
        GameData.Characters.Use(characterId);
    }

    /// <summary>One level more for the spell, up to the table's top level (a spell the table lacks stays as it is).</summary>
    public static void LevelUpSpell(SpellType spellType)
    {
        var level = GameData.Tower.GetSpellLevel(spellType);
        if (SpellsData.GetElementBySpellType(spellType) is not { } data || level >= data.MaxLevel)
            return;
        GameData.Tower.SetSpellLevel(spellType, level + 1);
        SpellLeveledUpSubscribers.Invoke(spellType);
    }

    /// <summary>Lends the character for a few rounds; the reset brings it in as the hero.</summary>
    public void StartTestDrive(string characterId)
    {
        GameData.Characters.TestDriveCharacterId = characterId;
        GameData.Characters.Unlock(characterId);
        if (FindCharacter(characterId) is { } character)
            GameData.Characters.SetCharacterLevel(characterId, character.InitialLevel);
        GameData.Characters.Use(characterId);
        TestDriveCounter = GameSettings.CharacterTestDriveRoundsLength;
        GameReset();
    }

    /// <summary>Ends a character test drive: the borrowed character is locked again and the own selection is in use.</summary>
    public void StopTestDrive()
    {
        if (!GameData.Characters.IsTestDriveActive)
            return;
        var id = GameData.Characters.TestDriveCharacterId;
        if (id.Length > 0)
        {
            GameData.Characters.SetCharacterLevel(id, 0);
            GameData.Characters.Lock(id);
        }
        GameData.Characters.TestDriveCharacterId = "";
        GameData.Characters.Use(GameData.Characters.SelectedCharacterId);
    }

    private static int CollectedCount()
    {
        var count = 0;
        foreach (var _ in GameData.Characters.Collected)
            count++;
        return count;
    }

    // A character bought with trophies; one on a test drive is bought for good.
    private void OnPurchaseSucceeded(Korvane.Services.PurchasedProduct? product, string source)
    {
        if (product is null || product.Type != Korvane.Services.ProductType.NonConsumable || FindCharacter(product.Id) is not { } character)
            return;
        if (!string.IsNullOrEmpty(source) && !IsUnlocked(product.Id) && CollectedCount() > 3
            && GameSettings.TestDriveHelmets.Contains(character))
            DelayedCalls.Instance.AfterSeconds(ReviewPopupDelay, AppReview.DisplayPopup);
        if (!GameData.Characters.IsCollected(product.Id))
            GrantCharacter(product.Id, source);
    }
}
