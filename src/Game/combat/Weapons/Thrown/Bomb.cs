/*
 * Spawns bombs from two templates: Use throws one on each attack by the owner, and TryToDrop
 * releases the other until the cooldown flag blocks it. The owner's Jumped event clears that flag.
 * Both paths end in SpawnBomb, which takes a pooled bomb, places it and sets its explosion count
 * by level.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Units.Monsters;

namespace Korvane.Player.Weapons;

/// <summary>Throws a sticky bomb at each attack, and drops one on a monster below, once per jump.</summary>
public sealed class Bomb : Weapon
{
    [Data] private BombProjectile? _throwableBombTemplate;
    [Data] private BombProjectile? _droppableBombTemplate;
    [Data] private int[] _explosionsCount = [];
    private bool _isDroppableBombOnCooldown;

    private Action<CharacterController>? _onJumped;
    private Action<CharacterController, Monster?>? _onPerformedAttack;

    // A copy made ahead makes its handlers now: its first arming (a preview's click) then makes none.
    protected override void OnMadeAhead()
    {
        base.OnMadeAhead();
        _onJumped ??= OwnerOnJumped;
        _onPerformedAttack ??= OwnerOnPerformedAttack;
    }
    /// <summary>
    /// Kept apart from Owner because ResetForRound sets Owner to null before it calls
    /// ResetOwnState, which still needs the hero to leave its Jumped event.
    /// </summary>
    private CharacterController? _subscribedOwner;

    public override int MaxLevel => _explosionsCount.Length;

    public override WeaponType Type => WeaponType.Bomb;

    public override void Initialize(CharacterController owner)
    {
        base.Initialize(owner);
        owner.Jumped += _onJumped ??= OwnerOnJumped;
        _subscribedOwner = owner;
        CharacterController.PerformedAttack += _onPerformedAttack ??= OwnerOnPerformedAttack;
    }

    public override bool IsReusable => true;

    // Initialize joins again as the renewed set is given to the hero.
    protected override void ResetOwnState(Weapon template)
    {
        if (_subscribedOwner is not null && _onJumped is not null)
            _subscribedOwner.Jumped -= _onJumped;
        _subscribedOwner = null;
        if (_onPerformedAttack is not null)
            CharacterController.PerformedAttack -= _onPerformedAttack;
        _isDroppableBombOnCooldown = false;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_subscribedOwner is not null && _onJumped is not null)
            _subscribedOwner.Jumped -= _onJumped;
        if (_onPerformedAttack is not null)
            CharacterController.PerformedAttack -= _onPerformedAttack;
    }

    public override void Use() => SpawnBomb(_throwableBombTemplate, new Vector3(0f, 0f, -0.1f));

    public void TryToDrop()
    {
        if (_isDroppableBombOnCooldown)
            return;
        // The flag is set before the spawn, so the drop is spent even if no bomb comes out.
        _isDroppableBombOnCooldown = true;
        SpawnBomb(_droppableBombTemplate, Vector3.Zero);
    }

    private void OwnerOnJumped(CharacterController hero) => _isDroppableBombOnCooldown = false;

    private void OwnerOnPerformedAttack(CharacterController hero, Monster? monster)
    {
        // PerformedAttack is static and reports other heroes' attacks too, hence the owner check;
        // Jumped belongs to the one hero joined and needs none.
        if (IsActive.Value && ReferenceEquals(hero, Owner))
            Use();
    }

    private void SpawnBomb(BombProjectile? template, Vector3 offset)
    {
        if (template is null || Owner is null || _explosionsCount.Length == 0)
            return;
        if (ProjectilesPool.GetInstance(template, true) is not { } bomb)
            return;
        bomb.Transform.Position = offset + Owner.Transform.Position;
        // With counts 1, 2 and 4, level 2 gives 2 explosions, level 5 is held at the last entry
        // and gives 4, and level 0 gives 1.
        bomb.Setup(Owner, _explosionsCount[Math.Clamp(Level.Value - 1, 0, _explosionsCount.Length - 1)], null);
    }
}
