using Korvane.Engine;

namespace Korvane.Units.Monsters;

/// <summary>
/// Something a monster wears on a child of its template: a hat, a helmet, a shield or a weapon. The
/// monster finds its items when it is created and resets them with itself.
/// </summary>
public class MonsterItem : Behaviour
{
    [Data] protected bool _hideOnDeath;

    private Action<Monster, SceneObject?, DeathType>? _onDied;

    public Monster? Owner { get; set; }

    public bool HideOnDeath => _hideOnDeath;

    protected override void OnEnabled() => Monster.Died += _onDied ??= OnDied;

    protected override void OnDisabled()
    {
        if (_onDied is not null)
            Monster.Died -= _onDied;
    }

    protected virtual void OnMonsterDied(Monster monster)
    {
        if (_hideOnDeath)
            SceneObject.SetActive(false);
    }

    public virtual void ResetObject() => SceneObject.SetActive(true);

    private void OnDied(Monster monster, SceneObject? source, DeathType deathType)
    {
        if (ReferenceEquals(monster, Owner))
            OnMonsterDied(monster);
    }
}
