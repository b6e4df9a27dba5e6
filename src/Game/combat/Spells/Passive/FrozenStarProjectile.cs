/*
 * Runs a star that is spent on one hit: HandleMonsterCollision lets the base deal the damage, then
 * calls Dispose, which also bursts particles and queues the hiding of the sprite. ResetObject
 * makes the star ready for its next use by showing the sprite and clearing the trail.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Units.Monsters;

/// <summary>A frozen star: thrown a little ahead of the hero, used up by the first monster it hits.</summary>
public sealed class FrozenStarProjectile : PassiveSpellProjectile
{
    public const float SpriteHideDelay = 0.125f;

    [Data] private TrailRenderer? _trailRenderer;
    [Data] private int _particlesCount = 8;
    [Data] private SpriteRenderer? _spriteRenderer;
    private Transform? _cachedTransform;
    private DelayedCallHandle _hideSpriteCall;
    private Action? _hideSprite;

    protected override void OnCreated()
    {
        base.OnCreated();
        _cachedTransform = Transform;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        DelayedCalls.Stop(ref _hideSpriteCall);
    }

    public override void Setup(Entity owner)
    {
        // Shifts the star from where it already stands, so the shooter has to place it first: from
        // (0, 0) it moves to an x between 0.5 and 3 and a y between -0.5 and 0.5.
        _cachedTransform!.Position += new Vector3(0.5f + GameRandom.Range(0f, 2.5f), GameRandom.Range(-0.5f, 0.5f), 0f);
        base.Setup(owner);
    }

    public override void HandleMonsterCollision(Monster monster)
    {
        base.HandleMonsterCollision(monster);
        Dispose();
    }

    public override void Dispose()
    {
        base.Dispose();
        DelayedCalls.AfterSeconds(ref _hideSpriteCall, SpriteHideDelay, _hideSprite ??= HideSprite);
        ParticlesManager.Instance.WhiteParticles(Transform.Position, _particlesCount);
    }

    public override void ResetObject()
    {
        base.ResetObject();
        // A hide still queued from the last use would make the star vanish in its new flight.
        DelayedCalls.Stop(ref _hideSpriteCall);
        if (_spriteRenderer is not null)
            _spriteRenderer.Enabled = true;
        _trailRenderer?.Clear();
    }

    private void HideSprite()
    {
        if (_spriteRenderer is not null)
            _spriteRenderer.Enabled = false;
    }
}
