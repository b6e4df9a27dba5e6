namespace Korvane.Engine;

/// <summary>
/// Time-outs for exchanges: a source that never fired is reset and serves the next exchange (its timer
/// and registrations with it); one that fired is dropped.
/// </summary>
internal sealed class ExchangeTimers(TimeSpan timeout) : IDisposable
{
    private readonly Stack<CancellationTokenSource> _kept = new();

    public CancellationTokenSource Take()
    {
        CancellationTokenSource? timer;
        lock (_kept)
            _kept.TryPop(out timer);
        timer ??= new CancellationTokenSource();
        timer.CancelAfter(timeout);
        return timer;
    }

    public void Keep(CancellationTokenSource timer)
    {
        if (timer.TryReset())
        {
            lock (_kept)
                _kept.Push(timer);
        }
        else
        {
            timer.Dispose();
        }
    }

    public void Dispose()
    {
        lock (_kept)
        {
            while (_kept.TryPop(out var timer))
                timer.Dispose();
        }
    }
}
