public static partial class GameData
{
    /// <summary>Which tutorials and one-time hints are done; each flag is set once and never cleared by the game.</summary>
    public static class Tutorial
    {
        private const string TutorialChestCharacterIdKey = "TutorialChestCharacterId";

        /// <summary>
        /// The key text is what finds the stored flag, here and in the properties below: changing
        /// it makes a finished tutorial read as not done. The getter and setter must use the same
        /// text.
        /// </summary>
        public static bool IsInitialTutorialComplete
        {
            get => Get("IsInitialTutorialComplete");
            set => Set("IsInitialTutorialComplete", value, marksProgress: false);
        }

        /// <summary>
        /// Once true, IsFreeUnlockAvailable answers false even for the tutorial chest. It marks
        /// progress, as do the followers, quests and revive flags; the other flags are only stored.
        /// </summary>
        public static bool IsFreeLockedChestUsed
        {
            get => Get("IsFreeLockedChestUsed");
            set => Set("IsFreeLockedChestUsed", value, marksProgress: true);
        }

        public static bool IsLockedChestsTutorialComplete
        {
            get => Get("IsLockedChestsTutorialComplete");
            set => Set("IsLockedChestsTutorialComplete", value, marksProgress: false);
        }

        public static bool IsHelmetsTutorialComplete
        {
            get => Get("IsHelmetsTutorialComplete");
            set => Set("IsHelmetsTutorialComplete", value, marksProgress: false);
        }

        public static bool IsFollowersTutorialComplete
        {
            get => Get("IsFollowersTutorialComplete");
            set => Set("IsFollowersTutorialComplete", value, marksProgress: true);
        }

        public static bool WasQuestHintShown
        {
            get => Get("WasQuestHintShown");
            set => Set("WasQuestHintShown", value, marksProgress: false);
        }

        public static bool IsQuestsTutorialComplete
        {
            get => Get("IsQuestsTutorialComplete");
            set => Set("IsQuestsTutorialComplete", value, marksProgress: true);
        }

        public static bool IsTowerTutorialComplete
        {
            get => Get("IsTowerTutorialComplete");
            set => Set("IsTowerTutorialComplete", value, marksProgress: false);
        }

        public static bool IsTowerSkinTutorialComplete
        {
            get => Get("IsTowerSkinTutorialComplete");
            set => Set("IsTowerSkinTutorialComplete", value, marksProgress: false);
        }

        /// <summary>False until the player's first revive ever, which is free.</summary>
        public static bool IsReviveUsed
        {
            get => Get("IsReviveUsed");
            set => Set("IsReviveUsed", value, marksProgress: true);
        }

        public static bool IsAdventuresPortalTutorialComplete
        {
            get => Get("IsAdventuresPortalTutorialComplete");
            set => Set("IsAdventuresPortalTutorialComplete", value, marksProgress: false);
        }

        /// <summary>The character the tutorial chest promised; none until one was stored, and storing none clears it.</summary>
        public static string? TutorialChestCharacterId
        {
            // HasKey tells a character never stored from a stored empty text, which is returned as
            // it is. The fallback text only matters if the key is absent, and that case has
            // already given null.
            get => PrefsStore.HasKey(TutorialChestCharacterIdKey) ? PrefsStore.GetString(TutorialChestCharacterIdKey, "") : null;
            set
            {
                // Null removes the key instead of storing a text for it, because the getter takes
                // a present key to mean a promised character.
                if (value is null)
                    PrefsStore.DeleteKey(TutorialChestCharacterIdKey);
                else
                    PrefsStore.SetString(TutorialChestCharacterIdKey, value);
            }
        }

        /// <summary>Only the tutorial chest unlocks for free, and only once.</summary>
        public static bool IsFreeUnlockAvailable(LockedChestRarity rarity) =>
            rarity == LockedChestRarity.Tutorial && !IsFreeLockedChestUsed;

        /// <summary>
        /// A flag never stored reads as false, so a new player starts with every tutorial and hint
        /// still to come.
        /// </summary>
        private static bool Get(string key) => PrefsStore.GetBoolean(key, false);

        /// <summary>
        /// Stores the value first, then marks progress if asked, so whatever reacts to the mark
        /// finds the new value in the store. The mark is made even when the flag already had this
        /// value. Each property passes marksProgress by name, which makes the choice visible where
        /// a flag is added.
        /// </summary>
        private static void Set(string key, bool value, bool marksProgress)
        {
            PrefsStore.SetBoolean(key, value);
            if (marksProgress)
                MarkProgressUpdated();
        }

        /// <summary>Hints of the Downhill world.</summary>
        public static class Downhill
        {
            /// <summary>
            /// The Downhill keys start with TutorialDownhill because they share one PrefsStore with
            /// the flags of the outer class, whose private Get and Set are used here too.
            /// </summary>
            private const string SecondOrientationHintDisplayTimeKey = "TutorialDownhillSecondOrientationHintDisplayTime";

            public static bool IsFirstOrientationHintShown
            {
                get => Get("TutorialDownhillIsFirstOrientationHintShown");
                set => Set("TutorialDownhillIsFirstOrientationHintShown", value, marksProgress: false);
            }

            /// <summary>
            /// Stored apart from the first hint's flag and from the display time below: setting one
            /// changes neither of the others.
            /// </summary>
            public static bool IsSecondOrientationHintShown
            {
                get => Get("TutorialDownhillIsSecondOrientationHintShown");
                set => Set("TutorialDownhillIsSecondOrientationHintShown", value, marksProgress: false);
            }

            /// <summary>
            /// Reads as the default DateTime, 1 January of year 1, until a time is stored, so a
            /// time never set compares as earlier than any real one. Storing it doesn't mark
            /// progress.
            /// </summary>
            public static DateTime SecondOrientationHintDisplayTime
            {
                get => PrefsStore.GetDateTime(SecondOrientationHintDisplayTimeKey, default);
                set => PrefsStore.SetDateTime(SecondOrientationHintDisplayTimeKey, value);
            }

            public static bool IsIceObstacleTutorialComplete
            {
                get => Get("TutorialDownhillIsIceObstacleTutorialComplete");
                set => Set("TutorialDownhillIsIceObstacleTutorialComplete", value, marksProgress: false);
            }
        }
    }
}
