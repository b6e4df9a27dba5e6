/*
 * Tests a pool that lends fixed-size memory blocks and keeps those handed back for the next
 * renter, up to a limit and until the pool is disposed.
 */
using Korvane.Server;

namespace Korvane.Game.Tests.Progress;

public sealed class KeptBlockPoolTests
{
    [Fact]
    public void A_block_handed_back_is_rented_again_and_one_handed_back_twice_waits_once()
    {
        using var pool = new KeptBlockPool();
        var first = pool.Rent();
        var memory = first.Memory;
        Assert.Equal(KeptBlockPool.BlockSize, memory.Length);
        first.Dispose();
        // If the second hand-back were kept as well, two later renters would share the same
        // memory.
        first.Dispose();
        Assert.Equal(1, pool.KeptCount);
        var again = pool.Rent(100);
        // Span equality compares address and length, not content, so this proves it is the same
        // block, still full size though only 100 was asked for.
        Assert.True(again.Memory.Span == memory.Span);
        var other = pool.Rent();
        Assert.False(other.Memory.Span == memory.Span);
        Assert.Equal(0, pool.KeptCount);
    }

    [Fact]
    public void It_refuses_more_than_a_block_and_keeps_no_more_than_its_limit()
    {
        using var pool = new KeptBlockPool();
        Assert.Throws<ArgumentOutOfRangeException>(() => pool.Rent(KeptBlockPool.BlockSize + 1));
        // ToList rents them all before any goes back; otherwise one block could serve every call.
        var rented = Enumerable.Range(0, KeptBlockPool.MaxKept + 10).Select(_ => pool.Rent()).ToList();
        rented.ForEach(b => b.Dispose());
        Assert.Equal(KeptBlockPool.MaxKept, pool.KeptCount);
    }

    [Fact]
    public void A_disposed_pool_rents_nothing_and_keeps_nothing_handed_back()
    {
        var pool = new KeptBlockPool();
        var block = pool.Rent();
        pool.Dispose();
        // A block may outlive its pool, and handing it back must not throw.
        block.Dispose();
        Assert.Equal(0, pool.KeptCount);
        Assert.Throws<ObjectDisposedException>(() => pool.Rent());
    }
}
