using System.Collections.Concurrent;

public static partial class GameData
{
    /// <summary>The player's characters (helmets): ownership, levels, selection and test drives.</summary>
    public static class Characters
    {
        private const string SelectedCharacterIdKey = "SelectedCharacterId";
        private const string TestDriveCharacterIdKey = "TestDriveHelmetId";
        private const string EquippedKey = "equipped_helmet";

        /// <summary>True while the character is owned or on test drive; compare with <see cref="SecureBoolean.True"/>.</summary>
        public static SecureBoolean IsUnlocked(string characterId) => Storage.GetBoolean(UnlockKey(characterId), false, true);

        public static void Unlock(string characterId)
        {
            if (IsTrue(IsUnlocked(characterId)))
                return;
            MarkProgressUpdated();
            Storage.Set(UnlockKey(characterId), true);
        }

        public static void Lock(string characterId)
        {
            if (IsTrue(IsUnlocked(characterId)))
                Storage.Set(UnlockKey(characterId), false);
        }

        /// <summary>Owned for good: a character on test drive is unlocked but not collected.</summary>
        public static bool IsCollected(string characterId) =>
            IsTrue(IsUnlocked(characterId)) && (!IsTestDriveActive || TestDriveCharacterId != characterId);

        /// <summary>The collected characters in list order, tested one by one as the walk reaches them.</summary>
        public static IEnumerable<string> Collected
        {
            get
            {
                foreach (var character in GameSettings.CharactersList)
                    if (IsCollected(character.Id))
                        yield return character.Id;
            }
        }

        /// <summary>
        /// Applies a character map (id to level) from cloud progress: listed characters are unlocked at
        /// their level, the others locked at level 0. The default character is never locked and keeps a
        /// level of at least 1, so a map without it cannot leave the player with no hero to play.
        /// </summary>
        public static void SetCharacters(IReadOnlyDictionary<string, int> unlockedCharacters)
        {
            var defaultId = GameSettings.CharacterIds.DefaultKnight;
            foreach (var character in GameSettings.CharactersList)
            {
                var id = character.Id;
                var isDefault = id == defaultId;
                if (unlockedCharacters.TryGetValue(id, out var level))
                {
                    Unlock(id);
                    SetCharacterLevel(id, isDefault ? Math.Max(1, level) : level);
                }
                else if (isDefault)
                {
                    SetCharacterLevel(id, Math.Max(1, GetCharacterLevel(id)));
                }
                else
                {
                    SetCharacterLevel(id, 0);
                    Lock(id);
                }
            }
        }

        public static int GetCharacterLevel(string characterId) => Storage.GetInt(LevelKey(characterId), 1, true);

        public static void SetCharacterLevel(string characterId, int value)
        {
            Storage.Set(LevelKey(characterId), value);
            MarkProgressUpdated();
        }

        public static int GetCharacterWatchedAdsCount(string characterId) => Storage.GetInt(AdsKey(characterId), 0, true);

        public static void SetCharacterWatchedAdsCount(string characterId, int value) => Storage.Set(AdsKey(characterId), value);

        // The plain key is the bare id: the count is not worth protecting.
        public static int GetPlayedRoundCount(string characterId) => PrefsStore.GetInt(characterId, 0);

        public static void SetPlayedRoundCount(string characterId, int value) => PrefsStore.SetInt(characterId, value);

        /// <summary>The test-drive character while a test drive runs, otherwise the player's choice.</summary>
        public static string SelectedCharacterId
        {
            get => IsTestDriveActive
                ? TestDriveCharacterId
                : Storage.GetString(SelectedCharacterIdKey, GameSettings.CharacterIds.DefaultKnight, true);
            set => Storage.Set(SelectedCharacterIdKey, value);
        }

        /// <summary>The character on test drive; empty when none is.</summary>
        public static string TestDriveCharacterId
        {
            get => Storage.GetString(TestDriveCharacterIdKey, "", true);
            set => Storage.Set(TestDriveCharacterIdKey, value);
        }

        public static bool IsTestDriveActive => TestDriveCharacterId.Length > 0;

        public static bool IsInUse(string characterId) => string.Equals(Storage.GetString(EquippedKey, "", true), characterId, StringComparison.Ordinal);

        public static void Use(string characterId) => Storage.Set(EquippedKey, characterId);

        private static bool IsTrue(SecureBoolean value) => (int)value == (int)SecureBoolean.True;

        // Built once a character: the start page and the round's end ask for every character's, each time.
        private static readonly ConcurrentDictionary<string, string> UnlockKeys = new(StringComparer.Ordinal);
        private static readonly ConcurrentDictionary<string, string> LevelKeys = new(StringComparer.Ordinal);
        private static readonly Func<string, string> MakeUnlockKey = static id => "helmet." + id;
        private static readonly Func<string, string> MakeLevelKey = static id => "Character_" + id + "_Level";

        private static string UnlockKey(string characterId) => UnlockKeys.GetOrAdd(characterId, MakeUnlockKey);

        private static string LevelKey(string characterId) => LevelKeys.GetOrAdd(characterId, MakeLevelKey);

        private static string AdsKey(string characterId) => "Character_" + characterId + "_Ads";
    }
}
