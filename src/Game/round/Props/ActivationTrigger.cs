using Korvane.Engine;
using PhysicsLayer = Layer;

/// <summary>Switches its target on or off when the hero enters; one that switches off restores it each time it is enabled.</summary>
public class ActivationTrigger : Behaviour
{
    [Data] public bool SetState;
    [Data] public SceneObject? TargetObject;

    protected override void OnEnabled()
    {
        if (!SetState)
            TargetObject?.SetActive(true);
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.Layer == (int)PhysicsLayer.Player)
            TargetObject?.SetActive(SetState);
    }
}
