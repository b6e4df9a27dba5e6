namespace Korvane.Engine;

/// <summary>
/// An engine service that takes part in the frame (physics, animation, visibility ...).
/// Systems run in the order they were added.
/// </summary>
public abstract class EngineSystem
{
    public Runtime Runtime { get; internal set; } = null!;

    /// <summary>After the physics-step hooks of one fixed step: step the world, report contacts.</summary>
    public virtual void PhysicsStep(float step) { }

    /// <summary>Before the first-frame and frame hooks (interface pointer events, so hooks of the same frame see them).</summary>
    public virtual void BeforeFrameHooks() { }

    /// <summary>After the frame hooks and the frame-phase waits (animators advance here).</summary>
    public virtual void AfterFrameHooks() { }

    /// <summary>After the late frame hooks (visibility is computed here).</summary>
    public virtual void AfterLateFrame() { }

    /// <summary>At the end of the frame, after end-of-frame waits and deferred destroys.</summary>
    public virtual void EndOfFrame() { }

    /// <summary>A copy was made ahead of its placement (<see cref="Runtime.CopyAhead"/>), or an object out of play is prepared (<see cref="Runtime.PrepareAhead"/>): what its coming into play will need can be made now.</summary>
    public virtual void CopiedAhead(SceneObject copy) { }

    /// <summary>A scene has come in whole, just before <see cref="SceneManager.SceneLoaded"/> is raised.</summary>
    public virtual void SceneArrived(Scene scene) { }

    /// <summary>When the runtime shuts down.</summary>
    public virtual void Shutdown() { }
}
