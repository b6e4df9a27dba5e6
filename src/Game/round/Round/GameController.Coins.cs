using System.Numerics;

public sealed partial class GameController
{
    /// <summary>
    /// Coins dropped in the world and collected at once (monsters pass lifetime -1 and value 1).
    /// Until the coin pick-up is built they go straight to the round's coins.
    /// </summary>
    public static void SpawnCoins(Vector3 position, int coinsCount, float lifetime, int value)
    {
        if (coinsCount > 0)
            AddCoin(coinsCount * value);
    }
}
