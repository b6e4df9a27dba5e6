using System.Numerics;
using Korvane.Game;

public sealed partial class GameController
{
    internal void SetCoinTemplate(CollectableResource? template) => _coinTemplate = template;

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
