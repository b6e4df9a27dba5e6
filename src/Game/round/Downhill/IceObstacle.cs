using Korvane.Engine;
using Korvane.UI;

namespace Korvane.Level.Downhill;

/// <summary>
/// A block of ice on the Downhill run: a dash (or a touch just after one) shatters it and gives the dash
/// allowance back; running into its face fast without dashing, or coming down on it, kills the hero.
/// </summary>
public class IceObstacle : Entity
{
    public const float SpeedDeathVelocity = 15f;
    private const int SplinterParticles = 50;

    private static readonly List<ContactPoint> _contactPoints = [];

    [Data] private Collider? _collider;
    [Data] private SpriteRenderer? _normalRenderer;
    [Data] private SpriteRenderer? _destroyedRenderer;
    private AudioSource? _audioSource;

    // Broken, not gone: the object itself lives on in its pool (IsAlive still reads the engine's state).
    public new bool IsDestroyed => _collider is { Enabled: false };

    protected override void OnCreated()
    {
        base.OnCreated();
        _audioSource = SceneObject.GetComponent<AudioSource>();
    }

    protected override void OnContactBegin(Collision collision) => CollDetection(collision);

    protected override void OnContactStay(Collision collision) => CollDetection(collision);

    private void CollDetection(Collision collision)
    {
        if (collision.SceneObject.Layer != (int)global::Layer.Player || IsDestroyed
            || collision.SceneObject.GetComponent<CharacterController>() is not { } hero)
            return;
        collision.GetContacts(_contactPoints);
        foreach (var point in _contactPoints)
        {
            var dashed = hero.IsDashing || hero.IsJustDashed();
            if (point.Normal.X > 0f && point.Normal.Y <= 0f)
            {
                if (dashed)
                {
                    hero.RechargeDashLimit();
                    ParticlesManager.Instance.IceSplinters(Transform.Position + System.Numerics.Vector3.UnitY, SplinterParticles);
                    UiAudioManager.Play(_audioSource);
                    if (_collider is not null)
                        _collider.Enabled = false;
                    SetRenderer(_normalRenderer, false);
                    SetRenderer(_destroyedRenderer, true);
                    return;
                }
                if (hero.Velocity.X > SpeedDeathVelocity)
                {
                    hero.SpeedDeath();
                    return;
                }
            }
            else if (point.Normal.Y < 0f && !dashed)
            {
                hero.DeathAhead();
                return;
            }
        }
    }

    public override void ResetObject()
    {
        base.ResetObject();
        if (_collider is not null)
            _collider.Enabled = true;
        SetRenderer(_normalRenderer, true);
        SetRenderer(_destroyedRenderer, false);
    }

    private static void SetRenderer(SpriteRenderer? renderer, bool on)
    {
        if (renderer is not null)
            renderer.Enabled = on;
    }
}
