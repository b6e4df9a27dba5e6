/*
 * Follows the authored coin through its life: idle in the level, collected by the hero's touch or
 * thrown in a burst, flying off, and back in the pool. Each test gets a fresh host and the coin
 * template, places coins through the pool and steps the simulation so that contacts and timed
 * releases happen. IsIdle defines the clean state a coin must have before it is collected and
 * again after it returns. The last test covers the spawner that places a coin with a given
 * probability.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Foundation;

namespace Korvane.Game.Tests.Coins;

/// <summary>The level's coin pickup, as authored, collected by a touch or thrown in a burst.</summary>
public sealed class CoinsTests : IDisposable
{
    private readonly GameTestHost _t = new();
    private readonly CollectableResource _template;

    public CoinsTests()
    {
        _template = _t.Runtime.Assets.Load<SceneObject>("Coins/Coin").GetComponent<CollectableResource>()!;
        // Only the coin template is wanted of the round controller, not its round.
        var controller = GameController.Instance;
        // Bursts and pool warming go through the controller, so it needs the template even though
        // it is disabled and runs no round.
        controller.SetCoinTemplate(_template);
        controller.Enabled = false;
    }

    public void Dispose() => _t.Dispose();

    private CollectableResource PlaceCoin(Vector3 position) =>
        EntitiesPool.GetInstance(_template, position, Quaternion.Identity, activateInstance: true);

    /// <summary>
    /// Without gravity the toucher stays on the coin for as many steps as the test needs; the layer
    /// decides whether it counts as the hero.
    /// </summary>
    private static SceneObject Toucher(Layer layer, Vector3 position)
    {
        var o = new SceneObject("Toucher") { Layer = (int)layer };
        o.Transform.Position = position;
        o.AddComponent<Body>().GravityScale = 0f;
        o.AddComponent<CircleCollider>();
        return o;
    }

    /// <summary>
    /// Collecting changes all four of these: the flag, the layer, the trigger setting and the body
    /// type. A pooled coin that kept any of them would misbehave on its next use.
    /// </summary>
    private static bool IsIdle(CollectableResource coin) =>
        !coin.IsCollected && coin.SceneObject.Layer == (int)Layer.Default && coin.SceneObject.GetComponent<Collider>()!.IsTrigger
        && coin.SceneObject.GetComponent<Body>()!.BodyType == BodyType.Kinematic;

    // A coin warmed at the start waits unseen and then plays as one made on the spot.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hero_touching_a_coin_credits_the_round_and_the_coin_flies_off_then_returns_to_the_pool(bool warmed)
    {
        if (warmed)
        {
            // Warming must happen before the first coin is placed, so that the coin below can come
            // from the prepared stock.
            GameController.Instance.WarmCoinPool();
            var waiting = EntitiesPool.Instance.PooledInstances.Single(p => p.Key == _template).Value;
            Assert.Empty(waiting.ActiveInstances);
            Assert.All(waiting.InactiveInstances, c => Assert.False(c.SceneComponent.SceneObject.ActiveSelf));
        }
        var coin = PlaceCoin(new Vector3(2, 5, 0));
        Assert.True(IsIdle(coin));
        Toucher(Layer.Player, new Vector3(2, 5, 0));
        // After two steps the touch has been handled: the coin is credited, and it has become a
        // solid, falling body on its own layer.
        _t.Step(2);

        Assert.Equal(1, (int)GameController.RoundCoins.Value);
        Assert.True(coin.IsCollected);
        Assert.Equal((int)Layer.Coin, coin.SceneObject.Layer);
        Assert.False(coin.SceneObject.GetComponent<Collider>()!.IsTrigger);
        var body = coin.SceneObject.GetComponent<Body>()!;
        Assert.Equal(BodyType.Dynamic, body.BodyType);
        Assert.Equal(3f, body.GravityScale);

        _t.Step(10);
        Assert.True(body.Velocity.Y > 0, "the coin was not pushed up");
        _t.Step(60);
        Assert.False(coin.SceneObject.ActiveSelf);
        Assert.True(IsIdle(coin));
        // The toucher stayed in place the whole time, so a total still at 1 shows that the coin
        // paid once and not on each contact.
        Assert.Equal(1, (int)GameController.RoundCoins.Value);
        Assert.Empty(_t.Errors);
    }

    [Fact]
    public void Only_the_hero_collects_a_coin()
    {
        var coin = PlaceCoin(Vector3.Zero);
        Toucher(Layer.Monster, Vector3.Zero);
        _t.Step(5);

        Assert.True(IsIdle(coin));
        Assert.Equal(0, (int)GameController.RoundCoins.Value);
    }

    [Fact]
    public void A_dead_hero_tumbling_through_a_coin_leaves_it()
    {
        var coin = PlaceCoin(Vector3.Zero);
        var hero = SceneObject.CreateDetached("Hero").AddComponent<CharacterController>();
        hero.IsDead = true;
        GameController.PlayerCharacter = hero;
        // The toucher has the player layer, so by layer alone it would collect the coin; what
        // prevents it is the dead hero set as the player character.
        Toucher(Layer.Player, Vector3.Zero);
        _t.Step(5);

        Assert.True(IsIdle(coin));
        Assert.Equal(0, (int)GameController.RoundCoins.Value);
    }

    [Theory]
    [InlineData(1, 4, 4)]
    [InlineData(5, 3, 15)]
    public void A_burst_credits_all_its_coins_at_once(int value, int count, int credited)
    {
        GameController.SpawnCoins(new Vector3(1, 1, 0), count, 1.5f, value);
        // No step runs between the burst and this check, so the credit can't depend on the coins
        // landing: 3 coins worth 5 each give 15 right away.
        Assert.Equal(credited, (int)GameController.RoundCoins.Value);
    }

    [Fact]
    public void A_burst_keeps_its_own_lifetime_while_a_touch_uses_the_coins_shorter_one()
    {
        var touched = PlaceCoin(Vector3.Zero);
        // A negative lifetime makes the coin use its own, which ends within 60 steps. The burst
        // passes 1.5 instead and must end between step 60 and step 95.
        touched.Collect(-1f, null);
        GameController.SpawnCoins(new Vector3(10, 0, 0), 1, 1.5f, 1);
        var burst = FindActiveCoins().Single(c => !ReferenceEquals(c, touched));

        _t.Step(60);
        Assert.False(touched.SceneObject.ActiveSelf);
        Assert.True(burst.SceneObject.ActiveSelf);
        _t.Step(35);
        Assert.False(burst.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_crown_pickup_goes_straight_to_the_balance_and_not_to_the_round()
    {
        var coin = PlaceCoin(Vector3.Zero);
        // The explicit money replaces the coin's own value, and its resource type decides where it
        // goes: 2 crowns land in the saved resources while the round's coins stay at 0.
        coin.Collect(-1f, new Money(2, ResourceType.Crowns));

        Assert.Equal(2, (int)GameData.Resources.Crowns.Value);
        Assert.Equal(0, (int)GameController.RoundCoins.Value);
    }

    [Fact]
    public void A_coin_released_before_its_time_is_idle_and_its_pending_release_never_runs()
    {
        var coin = PlaceCoin(Vector3.Zero);
        coin.Collect(-1f, null);
        // Collect has already scheduled a release. Returning the coin early must cancel it, or it
        // would fire during the 120 steps below and switch off the coin after it was placed again.
        EntitiesPool.ReleaseInstance(coin);
        Assert.True(IsIdle(coin));

        var again = PlaceCoin(new Vector3(4, 0, 0));
        Assert.Same(coin, again);
        _t.Step(120);
        Assert.True(again.SceneObject.ActiveSelf);
        Assert.Empty(_t.Errors);
    }

    /// <summary>
    /// At 0 and 1 the result is exact. At 0.3 about 300 of 1000 activations should place a coin,
    /// and the margin of 60 is roughly four standard deviations.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(0.3f, 240, 360)]
    [InlineData(1f, 1000, 1000)]
    public void A_spawner_places_its_coin_on_its_share_of_activations(float probability, int least, int most)
    {
        var o = new SceneObject("Spawner");
        o.SetActive(false);
        var spawner = o.AddComponent<CollectableResourceSpawner>();
        spawner.SetUp(_template, probability);
        var placed = 0;
        for (var i = 0; i < 1000; i++)
        {
            // Each activation is one new draw. Instance must be empty after a failed draw, since a
            // coin left over from an earlier round of the loop would be counted again.
            o.SetActive(true);
            if (spawner.Instance is not null)
                placed++;
            o.SetActive(false);
            _t.Step();
        }
        Assert.InRange(placed, least, most);
    }

    private List<CollectableResource> FindActiveCoins()
    {
        var coins = new List<CollectableResource>();
        // Looks for coins under the pool's own object and keeps the active ones, which leaves out
        // those waiting for reuse.
        EntitiesPool.Instance.SceneObject.GetComponentsInChildren(coins);
        return coins.FindAll(c => c.SceneObject.ActiveSelf);
    }
}
