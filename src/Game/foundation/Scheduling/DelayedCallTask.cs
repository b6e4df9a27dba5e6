using System.Collections;
using Korvane.Engine;

/// <summary>
/// One scheduled call. It exists before its routine starts, so a handle can refer to it while the
/// routine's first step runs, and a stop during that step is honoured once the start returns.
/// </summary>
internal sealed class DelayedCallTask
{
    private Routine? _routine;
    private bool _stopped;

    public bool IsDone => _stopped || _routine is { IsDone: true };

    public void Start(Behaviour owner, IEnumerator body)
    {
        if (_stopped)
            return;
        _routine = owner.Runtime!.Scheduler.Start(body, owner);
        if (_stopped)
            _routine.Stop();
    }

    public void Stop()
    {
        _stopped = true;
        _routine?.Stop();
    }
}
