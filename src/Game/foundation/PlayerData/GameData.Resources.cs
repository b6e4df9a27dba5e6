using Korvane.Engine;
using Korvane.UI;

public static partial class GameData
{
    /// <summary>The player's balances; each is read once and every change is stored at once.</summary>
    public static class Resources
    {
        private const string NextEnergyRestoreTimeKey = "NextEnergyRestoreTime";

        private static ObservableSecureInt32? _crowns;
        private static ObservableSecureInt32? _stars;
        private static ObservableSecureInt32? _coins;
        private static ObservableSecureInt32? _energy;
        private static bool _isNextEnergyRestoreTimeCached;
        private static DateTime? _nextEnergyRestoreTime;
        private static ObservableSecureInt32? _trophies;

        public static ObservableSecureInt32 Crowns => _crowns ??= CreateBalance("Crowns", marksProgress: true);
        public static ObservableSecureInt32 Stars => _stars ??= CreateBalance("Stars", marksProgress: true);

        // Coins and trophies are not in the progress snapshot, so changing them does not ask for a sync.
        public static ObservableSecureInt32 Coins => _coins ??= CreateBalance("Coins", marksProgress: false);
        public static ObservableSecureInt32 Energy => _energy ??= CreateBalance("Energy", marksProgress: true);
        public static ObservableSecureInt32 Trophies => _trophies ??= CreateBalance("Trophies", marksProgress: false);

        /// <summary>When the next unit of energy refills; none while energy is full.</summary>
        public static DateTime? NextEnergyRestoreTime
        {
            get
            {
                if (!_isNextEnergyRestoreTimeCached)
                {
                    // A damaged record reads as now, so the refill is simply due.
                    _nextEnergyRestoreTime = Storage.HasKey(NextEnergyRestoreTimeKey)
                        ? Storage.GetDateTime(NextEnergyRestoreTimeKey, UnbiasedTime.UtcNow, true)
                        : null;
                    _isNextEnergyRestoreTimeCached = true;
                }
                return _nextEnergyRestoreTime;
            }
            set
            {
                _nextEnergyRestoreTime = value;
                _isNextEnergyRestoreTimeCached = true;
                if (value.HasValue)
                    Storage.Set(NextEnergyRestoreTimeKey, value.Value);
                else
                    Storage.DeleteKey(NextEnergyRestoreTimeKey);
            }
        }

        private const string UnbankedRoundCoinsKey = "UnbankedRoundCoins";

        /// <summary>
        /// The coins of a round whose hero died, stored until the round's coins are banked, so a quit or a
        /// crash on the revive offer or the game-over page cannot lose them.
        /// </summary>
        public static int UnbankedRoundCoins
        {
            get => Storage.HasKey(UnbankedRoundCoinsKey) ? Storage.GetInt(UnbankedRoundCoinsKey, 0, false) : 0;
            set
            {
                if (value > 0)
                    Storage.Set(UnbankedRoundCoinsKey, value);
                else if (Storage.HasKey(UnbankedRoundCoinsKey))
                    Storage.DeleteKey(UnbankedRoundCoinsKey);
            }
        }

        public static ObservableSecureInt32? GetResource(ResourceType resourceType)
        {
            switch (resourceType)
            {
                case ResourceType.Coins: return Coins;
                case ResourceType.Crowns: return Crowns;
                case ResourceType.Stars: return Stars;
                case ResourceType.Trophies: return Trophies;
                default:
                    Log.Error("Unknown resource type: " + resourceType);
                    return null;
            }
        }

        public static bool HasEnoughResource(Money money, bool showNotification) =>
            HasEnoughResource(money.ResourceType, money, showNotification);

        public static bool HasEnoughResource(ResourceType resourceType, int value, bool showNotification)
        {
            var balance = GetResource(resourceType);
            if (balance is null)
                return false;
            if ((int)balance >= value)
                return true;
            if (showNotification)
            {
                var window = WindowsManager.ResourceDeficitWindow;
                window.ResourceType = resourceType;
                window.Show();
            }
            return false;
        }

        public static void Charge(Money money) => Charge(money.ResourceType, money);

        /// <summary>No lower bound: callers test <see cref="HasEnoughResource(ResourceType, int, bool)"/> first.</summary>
        public static void Charge(ResourceType resourceType, int value)
        {
            var balance = GetResource(resourceType);
            if (balance is not null)
                balance.Value = unchecked((int)balance - value);
        }

        public static void Add(Money money)
        {
            var balance = GetResource(money.ResourceType);
            if (balance is not null)
                balance.Value = unchecked((int)balance + (int)money);
        }

        private static ObservableSecureInt32 CreateBalance(string key, bool marksProgress)
        {
            var balance = new ObservableSecureInt32(new SecureInt32(Storage.GetInt(key, 0, true)));
            // Subscribed first, so the value is stored before anyone else hears of the change.
            balance.Changed += value =>
            {
                Storage.Set(key, (int)value);
                if (marksProgress)
                    MarkProgressUpdated();
            };
            return balance;
        }

        internal static void ResetCaches()
        {
            _crowns = _stars = _coins = _energy = _trophies = null;
            _isNextEnergyRestoreTimeCached = false;
            _nextEnergyRestoreTime = null;
        }
    }
}
