/// <summary>
/// The caller-held handle of one call scheduled through <see cref="DelayedCalls"/>: empty, or the task
/// last scheduled through it. A finished task leaves it set; only <see cref="DelayedCalls.Stop"/> empties it.
/// </summary>
public struct DelayedCallHandle
{
    internal DelayedCallTask? Task;
    // Tasks are used again: the handle's call is the task's only while the generations agree.
    internal int Generation;

    internal DelayedCallHandle(DelayedCallTask? task)
    {
        Task = task;
        Generation = task?.Generation ?? 0;
    }

    /// <summary>No call has been scheduled through it since it was last stopped.</summary>
    public readonly bool IsEmpty => Task is null;

    /// <summary>The task is still waiting to run its action.</summary>
    public readonly bool IsPending => Task is { IsDone: false } task && task.Generation == Generation;

    /// <summary>Stops the call if it is still this handle's.</summary>
    internal readonly void StopCall()
    {
        if (Task is { } task && task.Generation == Generation)
            task.Stop();
    }
}
