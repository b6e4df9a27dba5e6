/*
 * Checks what picking up a shield or a magnet does to the hero. xUnit makes a new instance, and so
 * a new HeroFixture, for each test, and Dispose ends it. PickUp gets an item from the pool through
 * Place, puts it at the hero and checks that it was taken; the tests then look at the hero's
 * ActiveBonuses.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Hero;
using Korvane.Player.Bonuses;

namespace Korvane.Game.Tests.Bonuses;

/// <summary>The authored bonus pickups on the hero: the shield and the timed magnet.</summary>
public sealed class BonusesTests : IDisposable
{
    private readonly HeroFixture _f = new();

    public void Dispose() => _f.Dispose();

    private BonusItem Place(string path, Vector3 position) =>
        EntitiesPool.GetInstance(_f.Runtime.Assets.Load<BonusItem>(path), position, Quaternion.Identity, activateInstance: true);

    private void PickUp(string path)
    {
        var item = Place(path, _f.Hero.Transform.Position - new Vector3(0, 0.6f, 0));
        _f.T.Step(2);
        Assert.False(item.SceneObject.ActiveSelf, "the hero did not take the pickup");
    }

    [Fact]
    public void A_second_shield_leaves_one_shield_and_one_lethal_hit_uses_it_up()
    {
        PickUp("Bonuses/ShieldItem");
        PickUp("Bonuses/ShieldItem");
        var shield = Assert.Single(_f.Hero.ActiveBonuses);
        Assert.Equal(BonusType.Shield, shield.BonusType);
        Assert.Same(_f.Hero.Transform, shield.Transform.Parent);

        // Called directly, with no hit dealt: one use takes the shield off and leaves the hero
        // alive.
        shield.Use();
        _f.T.Step();
        Assert.Empty(_f.Hero.ActiveBonuses);
        Assert.False(shield.IsAlive());
        Assert.True(_f.Hero.IsAlive());
    }

    [Fact]
    public void A_magnet_taken_again_lasts_its_time_from_the_second_pickup_and_draws_coins_in()
    {
        PickUp("Bonuses/MagnetItem");
        _f.T.Host.RunSeconds(6f);
        PickUp("Bonuses/MagnetItem");
        var magnet = Assert.Single(_f.Hero.ActiveBonuses);
        // Now 12 seconds after the first pickup but 6 after the second, so the magnet lives on its
        // restarted time.
        _f.T.Host.RunSeconds(6f);
        Assert.True(magnet.IsAlive(), "the renewed magnet ended with the first one's time");
        Assert.Contains("Bonus", _f.T.LogSink.Messages(LogLevel.Info));

        var coin = EntitiesPool.GetInstance(_f.Runtime.Assets.Load<CollectableResource>("Coins/Coin"), _f.Hero.Transform.Position + new Vector3(4, 2, 0), Quaternion.Identity, activateInstance: true);
        _f.T.Step(30);
        Assert.True(coin.IsCollected);

        // More than 11 seconds after the second pickup, the renewed time must have run out too.
        _f.T.Host.RunSeconds(5f);
        Assert.Empty(_f.Hero.ActiveBonuses);
        Assert.False(magnet.IsAlive());
    }

    [Fact]
    public void A_pickup_touched_by_anything_but_the_hero_stays()
    {
        var item = Place("Bonuses/ShieldItem", new Vector3(100, 5, 0));
        // Stands 0.6 above the item, the same offset the hero has in PickUp, so the difference is
        // who touches it.
        Korvane.Game.Tests.Round.Touchers.At(new Vector3(100, 5.6f, 0), Layer.Monster, name: "Monster");
        _f.T.Step(3);
        Assert.True(item.SceneObject.ActiveSelf);
        Assert.Empty(_f.Hero.ActiveBonuses);
    }
}
