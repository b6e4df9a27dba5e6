using Korvane.Engine;

/// <summary>A zone past a bridge: the hero entering it drops whatever is left of the bridge at once.</summary>
public class BridgeDeconstructionTrigger : Behaviour
{
    [Data] public Bridge? Bridge;

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.Layer == (int)global::Layer.Player)
            Bridge?.BridgeDestruction();
    }
}
