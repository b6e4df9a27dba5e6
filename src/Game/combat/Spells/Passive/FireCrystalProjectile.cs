using Korvane.Engine;

/// <summary>A fire crystal flying through the monsters ahead; its sparks stop as it burns out.</summary>
public sealed class FireCrystalProjectile : PassiveSpellProjectile
{
    [Data] private ParticleSystem? _particleSystem;

    public override void Dispose()
    {
        _particleSystem?.Stop();
        base.Dispose();
    }
}
