using Korvane.Engine;
using Korvane.UI;
using Korvane.Units.Monsters;

namespace Korvane.Player.Weapons;

/// <summary>
/// Base of the weapons that strike by their own triggers (hammer, lance, flail, scythe): damage per
/// level, and a hook for each level gained after the first frame, where they grow.
/// </summary>
public abstract class MeleeWeapon : Weapon
{
    [Data] private MeleeLevelParameters[] _levelParameters = [];
    [Data] private Animator? _animator;

    private Action<int>? _onLevelChanged;

    // A copy made ahead makes its handlers now: its first arming (a preview's click) then makes none.
    protected override void OnMadeAhead()
    {
        base.OnMadeAhead();
        _onLevelChanged ??= LevelOnChanged;
    }

    public override int MaxLevel => _levelParameters.Length;

    /// <summary>The level's damage; a weapon acts only once owned, so level 0 reads as level 1.</summary>
    protected float Damage => _levelParameters.Length == 0 ? 0f : _levelParameters[Math.Clamp(Level.Value - 1, 0, _levelParameters.Length - 1)].Damage;

    protected Animator? Animator => _animator;

    /// <summary>What the weapon's triggers call with the monster they touched.</summary>
    /// <summary>A struck monster: while in hand, the weapon is used and the monster hit.</summary>
    public virtual void Attack(Monster? monster)
    {
        if (!IsActive.Value)
            return;
        Use();
        if (monster is not null)
            Strike(monster);
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        Level.Changed += _onLevelChanged ??= LevelOnChanged;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_onLevelChanged is not null)
            Level.Changed -= _onLevelChanged;
    }

    protected abstract void LevelOnChanged(int level);

    protected void Strike(Monster monster) => monster.ReceiveDamage(Owner?.SceneObject, Type, Damage);

    protected void PlaySound() => UiAudioManager.Play(AudioSource);

    protected static void Grow(SceneObject? part, float factor)
    {
        if (part is not null)
            part.Transform.LocalScale *= factor;
    }
}
