using Assets.Scripts.Extentions;
using Korvane.Engine;
using Korvane.UI;

/// <summary>
/// A falling great hammer: it passes through ground while still well above the hero and lands on the
/// first ground below that height, stuck to it until it fades. A faded one is kept for the next.
/// </summary>
public sealed class GreatHammer : SpellProjectile
{
    public const float HideDestroyDelay = 2f;

    [Data] private AudioClip? _landSound;
    [Data] private float _verticalDifference = 1.5f;
    private Transform? _transform;
    private Animator? _animator;

    protected override void OnCreated()
    {
        base.OnCreated();
        _transform = Transform;
        _animator = GetComponent<Animator>();
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.Layer == (int)global::Layer.Ground && Rigidbody is { IsKinematic: false } body
            && _transform!.Position.Y - HeroHeight() < _verticalDifference)
        {
            body.IsKinematic = true;
            body.Velocity = System.Numerics.Vector2.Zero;
            _transform.SetParent(other.SceneObject.Transform, true);
            UiAudioManager.PlayOneShot(AudioSource, _landSound);
            GameplayCamera.Shake();
            Deactivate();
            return;
        }
        base.OnTriggerBegin(other);
    }

    public override void Deactivate()
    {
        _animator.PlayState("Hide");
        End(HideDestroyDelay);
    }

    private static float HeroHeight() =>
        GameController.PlayerCharacter is { } hero && hero.IsAlive() ? hero.Transform.Position.Y : float.NegativeInfinity;
}
