/*
 * Counts a touched part towards its skin, plays the collected feedback and hands the part back to
 * its pool after a delay. OnCreated caches the animator and collider that OnTriggerBegin and
 * ResetObject share. The trigger switches the collider off, so ResetObject has to run before a
 * reused part can be collected again.
 */
using Korvane.Engine;
using Korvane.UI;
using PhysicsLayer = Layer;

namespace Korvane.TowerComponents;

/// <summary>A tower-skin part lying in a level: the hero's touch counts it once, then it goes back to its pool.</summary>
public class CollectableTowerSkinItem : Entity
{
    public const float LifetimeAfterCollected = 1.0f;
    public const string CollectedState = "Collected";
    public const string IdleState = "Idle";
    public const int CollectParticles = 20;

    [Data] private TowerSkinId _skinId;

    private Animator? _animator;
    private Collider? _collider;
    private DelayedCallHandle _releaseDelayedCall;
    private Action? _release;

    public TowerSkinId SkinId => _skinId;

    protected override void OnCreated()
    {
        base.OnCreated();
        _animator = GetComponent<Animator>();
        _collider = GetComponent<Collider>();
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.Layer != (int)PhysicsLayer.Player)
            return;
        var data = GameData.Tower.GetSkinData(_skinId);
        data.CollectedPartsCount += 1;
        _animator?.Play(CollectedState);
        // With the collider off, the part cannot be counted twice while it stays in the level for
        // the second before its release.
        if (_collider is not null)
            _collider.Enabled = false;
        // The release delegate is made on the first pickup and kept, so a part reused from the
        // pool does not allocate another.
        DelayedCalls.AfterSeconds(ref _releaseDelayedCall, LifetimeAfterCollected, _release ??= () => EntitiesPool.ReleaseInstance(this));
        UiAudioManager.Instance.PlayCollectShopCurrency();
        if (ParticlesManager.HasInstance)
            ParticlesManager.Instance.WhiteParticles(Transform.Position, CollectParticles);
    }

    public override void ResetObject()
    {
        base.ResetObject();
        if (_collider is not null)
            _collider.Enabled = true;
        // A reused part floats again.
        _animator?.Play(IdleState);
    }
}
