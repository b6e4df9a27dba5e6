namespace Korvane.Units.Monsters.DeathEffects;

/// <summary>The monster carried rabbits: they come out of the rabbit pool where it died.</summary>
public class RabbitsDeathEffect : KinematicalCommonDeathEffect
{
    public override void Apply()
    {
        base.Apply();
        RabbitPullScript.Spawn(4, Position);
    }
}
