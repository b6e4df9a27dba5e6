using Korvane.Engine;

namespace Korvane.Player.Weapons;

/// <summary>A thrown snowball: it bursts white where it hits, and clings to a TNT box it sets off.</summary>
public sealed class SnowballProjectile : ThrowableProjectile
{
    public const float TntStickTime = 5f;

    [Data] private float _damage = 1f;
    [Data] private ParticleSystem? _whiteParticles;

    protected override void OnCreated()
    {
        Damage = _damage;
        base.OnCreated();
    }

    public override void HandleCollision(float remainingLifetime)
    {
        base.HandleCollision(remainingLifetime);
        _whiteParticles?.Play();
    }

    public override void HandleTnTCollision(SceneObject tnt)
    {
        base.HandleTnTCollision(tnt);
        HandleCollision(TntStickTime);
        AttachToTransform(tnt.Transform);
    }
}
