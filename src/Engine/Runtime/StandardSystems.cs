/*
 * Yields the engine systems from a lazy iterator, so each one is constructed only when the
 * caller's enumeration reaches it.
 */
namespace Korvane.Engine;

/// <summary>The engine systems every runtime has, in frame order.</summary>
internal static class StandardSystems
{
    /// <summary>
    /// Each enumeration constructs a fresh set, so enumerate once and keep the instances.
    /// </summary>
    public static IEnumerable<EngineSystem> Create(RuntimeOptions options)
    {
        _ = options;
        yield return new PhysicsSystem();
        yield return new RenderingSystem();
        yield return new TextSystem();
        yield return new AnimationSystem();
        yield return new ParticleSimulation();
        yield return new AudioSystem();
        yield return new InterfaceSystem();
        yield return new VisibilitySystem();
    }
}
