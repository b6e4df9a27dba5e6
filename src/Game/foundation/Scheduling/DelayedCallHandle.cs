/// <summary>
/// The caller-held handle of one call scheduled through <see cref="DelayedCalls"/>: empty, or the task
/// last scheduled through it. A finished task leaves it set; only <see cref="DelayedCalls.Stop"/> empties it.
/// </summary>
public struct DelayedCallHandle
{
    internal DelayedCallTask? Task;

    internal DelayedCallHandle(DelayedCallTask? task) => Task = task;

    /// <summary>No call has been scheduled through it since it was last stopped.</summary>
    public readonly bool IsEmpty => Task is null;

    /// <summary>The task is still waiting to run its action.</summary>
    public readonly bool IsPending => Task is { IsDone: false };
}
