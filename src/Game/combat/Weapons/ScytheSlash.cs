using Korvane.Engine;

namespace Korvane.Player.Weapons;

/// <summary>The slash a scythe swing leaves in the air: larger with the level, gone after its lifetime.</summary>
public sealed class ScytheSlash : MeleeTrigger
{
    private ScytheWeapon? _weapon;
    [Data] private float _lifeTime;

    protected override MeleeWeapon? Weapon => _weapon;

    public void Initialize(ScytheWeapon weapon, int level)
    {
        _weapon = weapon;
        Transform.LocalScale *= 1f + 0.07f * (level - 1);
        SceneObject.Destroy(SceneObject, _lifeTime);
    }
}
