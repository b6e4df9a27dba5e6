using Assets.Scripts.Extentions;
using Korvane.Engine;
using PhysicsLayer = Layer;

namespace Korvane.Level;

/// <summary>
/// A trigger area in a level block: the hero activates it by staying inside for a while. It only raises
/// its events; their subscribers move the hero. The events are shared by every portal and name it.
/// </summary>
public class Portal : Behaviour
{
    [Data] private float _activationTimeout = 1.25f;
    private DelayedCallHandle _awaitDelayedCall;
    private Action? _awaited;

    public static event Action<Portal>? PlayerEnteredArea;
    public static event Action<Portal>? Activated;
    public static event Action<Portal>? PlayerLeftArea;

    public float ActivationTimeout => _activationTimeout;

    protected virtual void OnPlayerAwaitedTimeout() => Activated.SafeInvoke(this);

    protected override void OnDisabled() => DelayedCalls.Stop(ref _awaitDelayedCall);

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.Layer != (int)PhysicsLayer.Player)
            return;
        PlayerEnteredArea.SafeInvoke(this);
        DelayedCalls.AfterSeconds(ref _awaitDelayedCall, _activationTimeout, _awaited ??= OnPlayerAwaitedTimeout);
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (other.SceneObject.Layer != (int)PhysicsLayer.Player)
            return;
        DelayedCalls.Stop(ref _awaitDelayedCall);
        PlayerLeftArea.SafeInvoke(this);
    }

    /// <summary>Forgets every subscriber (a fresh run of the game, a test).</summary>
    internal static void ResetState()
    {
        PlayerEnteredArea = null;
        Activated = null;
        PlayerLeftArea = null;
    }
}
