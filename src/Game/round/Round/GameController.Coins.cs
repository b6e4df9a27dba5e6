using System.Numerics;
using Korvane.Game;

public sealed partial class GameController
{
    internal void SetCoinTemplate(CollectableResource? template) => _coinTemplate = template;

    // About the most coins in play at once: two blocks' coins and a chest's burst. Made at the start,
    // so a pool miss does not make a coin in the middle of a round.
    private const int WarmCoins = 40;
    private static readonly List<CollectableResource> WarmedCoins = [];

    internal void WarmCoinPool()
    {
        if (_coinTemplate is null)
            return;
        for (var i = 0; i < WarmCoins; i++)
            WarmedCoins.Add(EntitiesPool.GetInstance(_coinTemplate, activateInstance: false));
        foreach (var coin in WarmedCoins)
            EntitiesPool.ReleaseInstance(coin);
        WarmedCoins.Clear();
    }

    /// <summary>
    /// A burst of coins that collect themselves at once and fly apart (chests, rabbits, dying monsters).
    /// A value of 1 leaves each coin its own value; any other value makes each coin worth that many coins.
    /// </summary>
    public static void SpawnCoins(Vector3 position, int coinsCount, float lifetime, int value)
    {
        if (coinsCount <= 0)
            return;
        var template = Instance._coinTemplate;
        if (template is null)
        {
            // No pickup to show (a scene without the coin): the coins still count.
            AddCoin(coinsCount * value);
            return;
        }
        var money = value == 1 ? null : new Money(value, ResourceType.Coins);
        for (var i = 0; i < coinsCount; i++)
        {
            var coin = EntitiesPool.GetInstance(template, position, Quaternion.Identity, activateInstance: true);
            coin.Collect(lifetime, money);
        }
    }
}
