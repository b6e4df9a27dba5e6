using Korvane.Engine;

namespace Korvane.Player.Weapons;

/// <summary>A throwing star: it spins in flight and stops spinning once it sticks.</summary>
public sealed class ShurikenProjectile : ThrowableProjectile
{
    [Data] private Animator? _animator;

    public override void AttachToTransform(Transform target)
    {
        base.AttachToTransform(target);
        _animator?.Play("Idle");
    }
}
