public static partial class GameData
{
    /// <summary>The festival coins that pay for the balloon parade.</summary>
    public static class LunarNewYear
    {
        public static int Coins
        {
            get => Storage.GetInt("LunarNewYear.Coins", 0, true);
            set => Storage.Set("LunarNewYear.Coins", value);
        }
    }
}
