using System.Collections;

namespace Korvane.Engine;

/// <summary>
/// A component that can be enabled, with the frame, physics, contact and visibility hooks.
/// The runtime keeps tick lists only of behaviours whose type overrides a hook.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool IsEnabledInPlay { get; set; }
    internal bool FirstFrameDone { get; set; }
    internal bool PendingFirstFrame { get; set; }
    internal int FrameSlot = -1;
    internal int LateFrameSlot = -1;
    internal int PhysicsSlot = -1;

    /// <summary>Place in the tick lists: scene order, then creation order (0 until first enabled), kept when disabled and enabled again.</summary>
    internal long RunOrder;
    private HookInfo? _hooks;

    internal HookInfo Hooks => _hooks ??= HookInfo.For(this);

    /// <summary>
    /// Finds now which hooks <typeparamref name="T"/> overrides, for a type only ever made in code: the
    /// runtime finds it where one first ticks otherwise, making garbage there (~1.8 KB a type).
    /// Types in templates are found as their templates are built.
    /// </summary>
    public static void PrepareHooks<T>() where T : Behaviour =>
        _ = HookInfo.For((Behaviour)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(T)));

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            var owner = SceneObject;
            owner.Transform.Rect?.LayoutChanged();
            if (owner.Runtime is { } runtime && owner.ActiveInHierarchy && Created && !IsDestroyed)
            {
                if (value)
                    runtime.Lifecycle.Enable(this);
                else
                    runtime.Lifecycle.Disable(this);
            }
        }
    }

    public bool IsActiveAndEnabled => IsEnabledInPlay;

    /// <summary>Engine-side registration (renderers, colliders, cameras), before the enabled hook.</summary>
    internal virtual void EnterPlay(Runtime runtime) { }

    /// <summary>Engine-side unregistration, after the disabled hook.</summary>
    internal virtual void ExitPlay(Runtime runtime) { }

    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }

    /// <summary>Runs once before the first frame hook.</summary>
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnPhysicsStep() { }

    protected internal virtual void OnContactBegin(Collision collision) { }
    protected internal virtual void OnContactStay(Collision collision) { }
    protected internal virtual void OnContactEnd(Collision collision) { }
    protected internal virtual void OnTriggerBegin(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerEnd(Collider other) { }

    protected internal virtual void OnBecameVisible() { }
    protected internal virtual void OnBecameInvisible() { }

    /// <summary>Starts a routine owned by this behaviour; it stops when the object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) =>
        (SceneObject.Runtime ?? throw new InvalidOperationException($"'{Name}' is not in play")).Scheduler.Start(routine, this);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => SceneObject.Runtime?.Scheduler.StopAll(this);
}
