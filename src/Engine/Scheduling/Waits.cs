namespace Korvane.Engine;

/// <summary>A wait a routine can yield. Resumed in the phase its kind names.</summary>
public abstract class WaitInstruction
{
    internal abstract WaitPhase Phase { get; }
}

internal enum WaitPhase { Frame, PhysicsStep, EndOfFrame }

/// <summary>The shared, allocation-free waits.</summary>
public static class Wait
{
    public static readonly WaitForNextFrame NextFrame = new();
    public static readonly WaitForEndOfFrame EndOfFrame = new();
    public static readonly WaitForPhysicsStep PhysicsStep = new();

    [ThreadStatic] private static WaitForSeconds? t_seconds;
    [ThreadStatic] private static WaitForRealSeconds? t_realSeconds;

    /// <summary>
    /// A shared wait of game seconds, for <c>yield return Wait.Seconds(n)</c>: the scheduler reads the
    /// seconds when the routine parks, so one object serves every routine and waiting allocates nothing.
    /// Yield it at once; don't keep it.
    /// </summary>
    public static WaitForSeconds Seconds(float seconds)
    {
        var wait = t_seconds ??= new WaitForSeconds(0f);
        wait.Seconds = seconds;
        return wait;
    }

    /// <summary>The shared wait of unscaled seconds; as <see cref="Seconds"/>, yield it at once.</summary>
    public static WaitForRealSeconds RealSeconds(float seconds)
    {
        var wait = t_realSeconds ??= new WaitForRealSeconds(0f);
        wait.Seconds = seconds;
        return wait;
    }
}

public sealed class WaitForNextFrame : WaitInstruction
{
    internal override WaitPhase Phase => WaitPhase.Frame;
}

public sealed class WaitForEndOfFrame : WaitInstruction
{
    internal override WaitPhase Phase => WaitPhase.EndOfFrame;
}

public sealed class WaitForPhysicsStep : WaitInstruction
{
    internal override WaitPhase Phase => WaitPhase.PhysicsStep;
}

/// <summary>Seconds of game time: slows with the time scale and stands still at 0.</summary>
public sealed class WaitForSeconds(float seconds) : WaitInstruction
{
    public float Seconds { get; set; } = seconds;
    internal override WaitPhase Phase => WaitPhase.Frame;
}

/// <summary>Seconds of unscaled time.</summary>
public sealed class WaitForRealSeconds(float seconds) : WaitInstruction
{
    public float Seconds { get; set; } = seconds;
    internal override WaitPhase Phase => WaitPhase.Frame;
}

/// <summary>Polled once per frame; resumes when the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : WaitInstruction
{
    public Func<bool> Condition { get; } = condition;
    internal override WaitPhase Phase => WaitPhase.Frame;
}

/// <summary>Polled once per frame; resumes when the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : WaitInstruction
{
    public Func<bool> Condition { get; } = condition;
    internal override WaitPhase Phase => WaitPhase.Frame;
}

/// <summary>A custom wait polled once per frame after the frame hooks.</summary>
public abstract class CustomWait : WaitInstruction
{
    public abstract bool KeepWaiting { get; }
    internal override WaitPhase Phase => WaitPhase.Frame;
}
