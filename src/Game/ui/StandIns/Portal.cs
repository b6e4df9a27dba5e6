using Korvane.Engine;

/// <summary>Stand-in for the level's portals until the adventures land: the area and activation events the interface follows.</summary>
public class Portal : Behaviour
{
    [Data] private float _activationTimeout = 3f;

    public static event Action<Portal>? PlayerEnteredArea;
    public static event Action<Portal>? PlayerLeftArea;
    public static event Action<Portal>? Activated;

    public float ActivationTimeout => _activationTimeout;

    public void RaiseEntered() => PlayerEnteredArea?.Invoke(this);

    public void RaiseLeft() => PlayerLeftArea?.Invoke(this);

    public void RaiseActivated() => Activated?.Invoke(this);
}
