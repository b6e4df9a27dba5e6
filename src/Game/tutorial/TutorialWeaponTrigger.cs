using Korvane.Engine;
using Korvane.Level;

/// <summary>The first-run level's weapon step: only an armed hero passes; an unarmed one is put back.</summary>
public class TutorialWeaponTrigger : Behaviour
{
    [Data] private Transform? _restartPoint;
    [Data] private InitialTutorialLevelBlock? _levelBlock;

    protected override void OnTriggerBegin(Collider other)
    {
        if (_levelBlock is null || other.SceneObject.GetComponentInParent<CharacterController>() is not { } hero)
            return;
        _levelBlock.IsWeaponTutorialStarted = true;
        if (hero.WeaponsComponent?.ActiveWeapon is { } weapon && weapon.Type != WeaponType.None)
        {
            _levelBlock.IsWeaponTutorialCompleted = true;
            return;
        }
        if (_restartPoint is not null)
            hero.Transform.Position = _restartPoint.Position;
    }
}
