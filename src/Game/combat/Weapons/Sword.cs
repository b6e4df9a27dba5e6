/*
 * Answers the static PerformedAttack event in two steps: the attacked monster takes damage at
 * once, then the collider opens for the level's SwipeDuration and OnTriggerBegin damages what it
 * touches. _attackTarget links the two, so that the first monster is not hit twice. Initialize
 * joins the attack event and OnFirstFrame the level event; ResetOwnState leaves the former, and
 * OnDestroyed both.
 */
using Korvane.Engine;
using Korvane.UI;
using Korvane.Units.Monsters;

namespace Korvane.Player.Weapons;

/// <summary>
/// Strikes the monster the hero attacks and, for a short swipe, every other monster in reach. Grows
/// with each level gained after the first frame.
/// </summary>
public sealed class Sword : Weapon
{
    private const float GrowthPerLevel = 1.12f;

    [Data] private Animator? _animator;
    [Data] private CircleCollider? _collider;
    [Data] private SwordLevelParameters[] _levelParameters = [];
    [Data] private SceneObject? _sword;
    private Monster? _attackTarget;
    private DelayedCallHandle _swipeStopper;

    private Action<CharacterController, Monster?>? _onPerformedAttack;
    private Action<int>? _onLevelChanged;

    // A copy made ahead makes its handlers now: its first arming (a preview's click) then makes none.
    protected override void OnMadeAhead()
    {
        base.OnMadeAhead();
        _onPerformedAttack ??= OwnerOnPerformedAttack;
        _onLevelChanged ??= LevelOnChanged;
    }
    private Action? _closeSwipe;

    public override int MaxLevel => _levelParameters.Length;

    public override WeaponType Type => WeaponType.Sword;

    /// <summary>
    /// Level 0 and level 1 both read entry 0, and with three entries level 5 reads entry 2. It
    /// needs at least one entry: with none the upper bound is -1 and Math.Clamp throws.
    /// </summary>
    private SwordLevelParameters Parameters => _levelParameters[Math.Clamp(Level.Value - 1, 0, _levelParameters.Length - 1)];

    protected override void OnCreated()
    {
        base.OnCreated();
        // Every level reads its entry: a sword without one is bad content, reported when it is made.
        if (_levelParameters.Length == 0)
            throw new ContentException($"Weapon '{SceneObject.Name}' has no _levelParameters entries: a sword needs one per level");
    }

    public override void Initialize(CharacterController owner)
    {
        base.Initialize(owner);
        CharacterController.PerformedAttack += _onPerformedAttack ??= OwnerOnPerformedAttack;
    }

    public override void Use()
    {
        GameplayCamera.Shake();
        _animator?.Play(Parameters.AnimationName);
        UiAudioManager.Play(AudioSource);
    }

    public override bool IsReusable => true;

    protected override void ResetOwnState(Weapon template)
    {
        if (_onPerformedAttack is not null)
            CharacterController.PerformedAttack -= _onPerformedAttack;
        // This cancels the pending close but leaves the collider as it is; OnFirstFrame closes the
        // swipe when the sword comes into play again.
        DelayedCalls.Stop(ref _swipeStopper);
        _attackTarget = null;
        // Each level gained widened the swipe.
        if (_collider is not null && template is Sword { _collider: { } reach })
            _collider.Radius = reach.Radius;
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (_collider is not null)
            _collider.Enabled = false;
        // The base call above has already set the initial level, so joining after it keeps that
        // assignment from growing the sword.
        Level.Changed += _onLevelChanged ??= LevelOnChanged;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_onPerformedAttack is not null)
            CharacterController.PerformedAttack -= _onPerformedAttack;
        if (_onLevelChanged is not null)
            Level.Changed -= _onLevelChanged;
        DelayedCalls.Stop(ref _swipeStopper);
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (MeleeContact.TriggerTnt(other) || MeleeContact.MonsterOf(other) is not { } monster)
            return;
        // The monster struck directly is spared by the swipe's first touch.
        if (ReferenceEquals(monster, _attackTarget))
        {
            // Clearing the target limits the exemption to one touch: if the same monster enters
            // the swipe again, it takes damage.
            _attackTarget = null;
            return;
        }
        monster.ReceiveDamage(Owner?.SceneObject, Type, Parameters.Damage);
        UiAudioManager.Play(AudioSource);
    }

    private void OwnerOnPerformedAttack(CharacterController hero, Monster? monster)
    {
        if (!IsActive.Value || !ReferenceEquals(hero, Owner) || _levelParameters.Length == 0)
            return;
        Use();
        var parameters = Parameters;
        monster?.ReceiveDamage(hero.SceneObject, Type, parameters.Damage);
        // Set before the collider opens, so the swipe already knows whom to spare. A null monster
        // clears the target left by an earlier attack.
        _attackTarget = monster;
        ActivateSwipe(parameters.SwipeDuration);
    }

    private void ActivateSwipe(float time)
    {
        if (_collider is null)
            return;
        _collider.Enabled = true;
        DelayedCalls.AfterSeconds(ref _swipeStopper, time, _closeSwipe ??= CloseSwipe);
    }

    private void CloseSwipe()
    {
        if (_collider is not null)
            _collider.Enabled = false;
    }

    /// <summary>
    /// Growth compounds on the current size: two levels gained give 1.12 * 1.12 = 1.2544 times the
    /// starting radius.
    /// </summary>
    private void LevelOnChanged(int level)
    {
        if (_sword is not null)
            _sword.Transform.LocalScale *= GrowthPerLevel;
        if (_collider is not null)
            _collider.Radius *= GrowthPerLevel;
    }
}
