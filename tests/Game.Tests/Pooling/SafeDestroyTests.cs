/*
 * Checks the two forms of SafeDestroy. The immediate form must hand pooled children back to their
 * own pools before the parent is destroyed, or they would be destroyed with it. The delayed form
 * must count game time, so a pause holds it up.
 */
using Assets.Scripts.Extentions;
using Korvane.Engine;
using Korvane.Game.Tests.Foundation;
using Korvane.Player.Weapons;

namespace Korvane.Game.Tests.Pooling;

public sealed class SafeDestroyTests : IDisposable
{
    private readonly GameTestHost _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Pooled_children_go_back_to_their_pools_before_the_piece_is_destroyed()
    {
        var coinTemplate = PoolFixtures.EntityTemplate("Coin");
        var projectileTemplate = SceneObject.CreateDetached("Knife").AddComponent<Projectile>();
        var block = new SceneObject("Block");
        var coinA = EntitiesPool.GetInstance(coinTemplate, true);
        // Taken with the other flag value, so that children fetched either way are seen to go
        // back.
        var coinB = EntitiesPool.GetInstance(coinTemplate, false);
        var knife = ProjectilesPool.GetInstance(projectileTemplate, true);
        coinA.Transform.SetParent(block.Transform);
        coinB.Transform.SetParent(block.Transform);
        knife.Transform.SetParent(block.Transform);

        block.SafeDestroy();

        Assert.Same(EntitiesPool.Instance.Transform, coinA.Transform.Parent);
        Assert.Same(EntitiesPool.Instance.Transform, coinB.Transform.Parent);
        Assert.Same(ProjectilesPool.Instance.Transform, knife.Transform.Parent);
        // Both coins are waiting now, and the one parented first is expected out first.
        Assert.Same(coinA, EntitiesPool.GetInstance(coinTemplate, true));
        _t.Step();
        Assert.False(block.IsAlive());
        Assert.True(coinB.IsAlive());
        Assert.True(knife.IsAlive());
    }

    [Fact]
    public void The_delayed_form_waits_game_time_and_stands_still_while_paused()
    {
        var piece = new SceneObject("Piece");
        piece.SafeDestroy(4f);
        // Game time adds up to 3.9 + 0 + 0.2 = 4.1 seconds, just past the delay of 4. Counting the
        // 2 paused seconds would have destroyed the piece at the second check.
        _t.Host.RunSeconds(3.9f);
        Assert.True(piece.IsAlive());
        _t.Runtime.Clock.TimeScale = 0;
        _t.Host.RunSeconds(2f);
        Assert.True(piece.IsAlive());
        _t.Runtime.Clock.TimeScale = 1;
        _t.Host.RunSeconds(0.2f);
        Assert.False(piece.IsAlive());
    }
}
