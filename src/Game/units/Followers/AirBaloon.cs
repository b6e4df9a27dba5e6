using System.Numerics;
using Korvane.Engine;
using Korvane.Player.Weapons;
using Korvane.Units.Monsters;

namespace Korvane.Units.Followers;

/// <summary>
/// The air balloon: floats above the hero and drops a bomb on a living monster below it, at most one
/// per drop threshold and only while it holds charges; each hero dash restores some.
/// </summary>
public class AirBaloon : TeleportingFollower
{
    [Data] private BombProjectile? _droppableBomb;
    [Data] private int _maxChargesCount = 3;
    [Data] private int _restorableChargesCount = 1;
    [Data] private float _bombDropThreshold = 0.6f;
    [Data] private SceneObject? _chargeVisualization;

    private int _currentChargesCount;
    private float _nextBombDropTime;
    private DelayedCallHandle _delayedCall;
    private Action<CharacterController>? _onDashed;
    private Action? _updateCharges;

    public int CurrentChargesCount => _currentChargesCount;

    public bool CanBomb => _currentChargesCount > 0 && _nextBombDropTime < GameTime;

    private float GameTime => (float)(Runtime?.Clock.Time ?? 0d);

    protected override void OnCreated()
    {
        base.OnCreated();
        _currentChargesCount = _maxChargesCount;
        CharacterController.Dashed += _onDashed ??= OnHeroDashed;
        UpdateCharges();
    }

    // Kept over a round reset: full again, and it joins the dashes after what joined since.
    protected override void OnRenewed()
    {
        base.OnRenewed();
        _currentChargesCount = _maxChargesCount;
        CharacterController.Dashed -= _onDashed;
        CharacterController.Dashed += _onDashed;
        UpdateCharges();
    }

    public override bool IsReusable => true;

    public override void ResetForRound()
    {
        DelayedCalls.Stop(ref _delayedCall);
        _nextBombDropTime = 0f;
        base.ResetForRound();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_onDashed is not null)
            CharacterController.Dashed -= _onDashed;
        DelayedCalls.Stop(ref _delayedCall);
    }

    public override void ResetPosition() => CachedTransform.Position = FollowerHome.NearHero(4f, 4f);

    protected override void OnTriggerBegin(Collider other) => TryBomb(other);

    protected override void OnTriggerStay(Collider other) => TryBomb(other);

    private void TryBomb(Collider other)
    {
        if (!CanBomb || (other.SceneObject.Layer != (int)global::Layer.Monster && other.SceneObject.Layer != (int)global::Layer.MonsterSkeleton))
            return;
        if (other.SceneObject.GetComponent<Monster>() is not { IsAlive: true })
            return;
        // The hero's own sticky bomb, from the projectile pool: it goes back there after its blast. The
        // balloon owns it, so its blast's kills are the balloon's, not the hero's.
        if (_droppableBomb is not null && Owner is not null && ProjectilesPool.GetInstance(_droppableBomb, true) is { } bomb)
        {
            bomb.Transform.Position = CachedTransform.Position;
            bomb.Transform.Rotation = Quaternion.Identity;
            bomb.Setup(this, 1, null);
        }
        _nextBombDropTime = GameTime + _bombDropThreshold;
        _currentChargesCount--;
        UpdateCharges();
        DelayedCalls.AfterSeconds(ref _delayedCall, _bombDropThreshold, _updateCharges ??= UpdateCharges);
    }

    private void OnHeroDashed(CharacterController hero)
    {
        if (!ReferenceEquals(hero, Owner))
            return;
        _currentChargesCount = Math.Min(_maxChargesCount, _currentChargesCount + _restorableChargesCount);
        UpdateCharges();
    }

    private void UpdateCharges() => _chargeVisualization?.SetActive(CanBomb);
}
