using System.Buffers;
using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Microsoft.AspNetCore.Connections;

namespace Korvane.Server;

/// <summary>
/// Kestrel's buffers (the socket's and the request's), taken from one pool of blocks kept for the next
/// request. Kestrel's own pool lets idle blocks go while the server waits, so a server asked every few
/// seconds, as the game asks its own, made its blocks again at every other request (4 KB each).
/// </summary>
internal sealed class KeptBlockPoolFactory : IMemoryPoolFactory<byte>
{
    public MemoryPool<byte> Create(MemoryPoolOptions? options = null) => new KeptBlockPool();
}

/// <summary>Pinned blocks of Kestrel's size, handed back on dispose; at most <see cref="MaxKept"/> wait, the rest are let go.</summary>
internal sealed class KeptBlockPool : MemoryPool<byte>
{
    public const int BlockSize = 4096;

    // A burst of many connections leaves no more than this behind (1 MB); the game's own uses a few.
    public const int MaxKept = 256;

    private readonly ConcurrentQueue<Block> _kept = new();
    private int _keptCount;
    private volatile bool _disposed;

    public override int MaxBufferSize => BlockSize;

    /// <summary>Blocks waiting to be rented again.</summary>
    public int KeptCount => Volatile.Read(ref _keptCount);

    public override IMemoryOwner<byte> Rent(int minBufferSize = -1)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minBufferSize, BlockSize);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_kept.TryDequeue(out var block))
        {
            Interlocked.Decrement(ref _keptCount);
            block.Rented = true;
            return block;
        }
        return new Block(this);
    }

    private void Return(Block block)
    {
        // A block handed back twice waits once.
        if (!block.Rented)
            return;
        block.Rented = false;
        if (_disposed)
            return;
        if (Interlocked.Increment(ref _keptCount) > MaxKept)
        {
            Interlocked.Decrement(ref _keptCount);
            return;
        }
        _kept.Enqueue(block);
    }

    protected override void Dispose(bool disposing)
    {
        _disposed = true;
        _kept.Clear();
        Volatile.Write(ref _keptCount, 0);
    }

    private sealed class Block(KeptBlockPool pool) : IMemoryOwner<byte>
    {
        // Pinned from the start, as Kestrel's own, so socket reads and writes need not pin it.
        public Memory<byte> Memory { get; } = MemoryMarshal.CreateFromPinnedArray(GC.AllocateUninitializedArray<byte>(BlockSize, pinned: true), 0, BlockSize);

        public bool Rented = true;

        public void Dispose() => pool.Return(this);
    }
}
