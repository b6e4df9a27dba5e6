namespace Korvane.Units.Monsters.DeathEffects;

/// <summary>The body vanishes: no collisions, no picture, no mouth, and no more damage.</summary>
public class CommonDeathEffect : DeathEffect
{
    public override void Apply()
    {
        SetColliderSolid(false);
        StopBody();
        Monster.SpriteRenderer?.SceneObject.SetActive(false);
        Monster.IsDisappeared = true;
        Monster.Mouth?.SetActive(false);
    }

    public override void Revert()
    {
        SetColliderSolid(true);
        StopBody();
        Monster.SpriteRenderer?.SceneObject.SetActive(true);
        Monster.Mouth?.SetActive(true);
        Monster.IsDisappeared = false;
    }
}
