using Korvane.Engine;

/// <summary>The champions' cup carried by its hero; it goes when the hero does.</summary>
public class ChampionsCupScript : Behaviour
{
    [Data] public CharacterController? Player;

    protected override void OnPhysicsStep()
    {
        if (!Player.IsAlive())
            SceneObject.Destroy(SceneObject);
    }
}
