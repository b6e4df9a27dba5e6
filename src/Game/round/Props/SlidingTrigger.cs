using Korvane.Engine;
using PhysicsLayer = Layer;

/// <summary>Sets the hero sliding from where it enters (a slope of snow or ice).</summary>
public class SlidingTrigger : Behaviour
{
    protected override void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.Layer == (int)PhysicsLayer.Player && other.SceneObject.GetComponent<CharacterController>() is { } hero)
            hero.Sliding = true;
    }
}
