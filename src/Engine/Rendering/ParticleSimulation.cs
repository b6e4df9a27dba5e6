using System.Runtime.CompilerServices;

namespace Korvane.Engine;

/// <summary>Steps every enabled particle system after the frame hooks, and the trails after the late frame hooks.</summary>
public sealed class ParticleSimulation : EngineSystem
{
    private readonly SlotList<ParticleSystem> _systems = new(static p => p.SimulationSlot, static (p, s) => p.SimulationSlot = s);
    private readonly SlotList<TrailRenderer> _trails = new(static t => t.TrailSlot, static (t, s) => t.TrailSlot = s);

    public int SystemCount => _systems.Count;

    internal void Add(ParticleSystem p) => _systems.Add(p);
    internal void Remove(ParticleSystem p) => _systems.Remove(p);
    internal void Add(TrailRenderer t) => _trails.Add(t);
    internal void Remove(TrailRenderer t) => _trails.Remove(t);

    // Runs every frame: optimized at its first call, not at the runtime's tier-up, which waits while new code
    // keeps running (most of a 36,000-frame game).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void AfterFrameHooks()
    {
        var clock = Runtime.Clock;
        for (var i = 0; i < _systems.Span; i++)
            if (_systems[i] is { } p)
                p.Simulate(p.UseUnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime);
    }

    // Trails sample after the late hooks, where followers and cameras have moved.
    public override void AfterLateFrame()
    {
        var now = Runtime.Clock.Time;
        for (var i = 0; i < _trails.Span; i++)
            _trails[i]?.Sample(now);
    }

    public override void SceneArrived(Scene scene) => ParticleSystem.MakeSparesAhead();

    /// <summary>
    /// Spares for the systems made since the scene came in too (the hero's, the first blocks' monsters'),
    /// made on a quiet frame of the caller's choosing.
    /// </summary>
    public void MakeSparesAhead() => ParticleSystem.MakeSparesAhead();

    public override void EndOfFrame()
    {
        _systems.Compact();
        _trails.Compact();
    }
}
