/*
 * Takes a lantern from hanging on a kinematic body, to falling loose, to one blast. A contact on
 * the player layer goes to Bump, which frees the body and throws it; a contact on the ground or a
 * monster layer goes to Detonate, which spawns the explosion and destroys the lantern. The body's
 * kinematic flag is itself the hung-or-loose state, read by IsLoose and by the guard in Bump.
 * LanternHolder reads IsLoose and IsBlast to decide whether an old lantern may be kept for reuse.
 */
using Assets.Scripts;
using Korvane.UI;
using System.Numerics;
using Korvane.Engine;
using Layers = Layer;

/// <summary>
/// A lantern hanging in the level: the hero knocks it loose, and a loose lantern explodes, once, when
/// it hits the ground or a monster.
/// </summary>
public sealed class LanternScript : Behaviour
{
    private static readonly Vector3 ExplosionOffset = new(1f, 0f, 0f);
    private static readonly List<ContactPoint> _contactPoints = [];

    [Data] private float _bumpHorizForce = 150f;
    [Data] private float _bumpVertForce = 250f;
    [Data] private Explosion? _explosion;
    [Data] private AudioClip? _hitSound;

    private CharacterController? _player;
    private Body? _rigidbody;
    private bool _isBlast;
    private Transform? _transform;
    private AudioSource? _audiosource;

    public bool IsLoose => _rigidbody is { IsKinematic: false };
    public bool IsBlast => _isBlast;

    // A lantern copied ahead (with its holder's block) has the first blast copied too, once: the first
    // lantern to go off copied it, and it is kept for the next after.
    protected override void OnMadeAhead()
    {
        base.OnMadeAhead();
        if (_explosion is not null && Runtime.Current is { } runtime
            && runtime.CopiesAheadOf(_explosion.SceneObject) + runtime.KeptFor(_explosion.SceneObject) == 0)
            runtime.CopyAhead(_explosion.SceneObject);
    }

    protected override void OnCreated()
    {
        _transform = Transform;
        _rigidbody = GetComponent<Body>();
        _audiosource = GetComponent<AudioSource>();
    }

    public void Bump(Vector2 direction)
    {
        // Only a kinematic body passes, so a lantern already loose, or one without a body, is not
        // pushed again.
        if (_rigidbody is not { IsKinematic: true } body)
            return;
        body.IsKinematic = false;
        // Leaving the parent also tells LanternHolder.LetGo that this lantern no longer hangs
        // there.
        Transform.SetParent(null, worldPositionStays: true);
        body.FreezeRotation = false;
        UiAudioManager.PlayOneShot(_audiosource, _hitSound);
        body.Velocity = Vector2.Zero;
        body.AddTorque(-100f);
        // A sideways part above 0.5 counts as full and a smaller one is doubled, so the two cases
        // meet at 1: 0.8 gives 1, 0.3 gives 0.6.
        var x = MathF.Abs(direction.X) > 0.5f ? MathF.Sign(direction.X) : 2f * direction.X;
        body.AddForce(new Vector2(x * _bumpHorizForce, direction.Y * _bumpVertForce));
    }

    protected override void OnContactBegin(Collision collision)
    {
        var other = collision.SceneObject;
        collision.GetContacts(_contactPoints);
        foreach (var contact in _contactPoints)
        {
            switch ((Layers)other.Layer)
            {
                case Layers.Player:
                    _player ??= other.GetComponentInParent<CharacterController>();
                    var away = (_transform ?? Transform).Position2D - other.Transform.Position2D;
                    // Coincident centres give a zero vector, which has no direction to normalize,
                    // so the push goes right.
                    Bump(away.LengthSquared() > 0f ? Vector2.Normalize(away) : Vector2.UnitX);
                    if (contact.Normal.X > 0f && contact.Normal.Y == 0f)
                    {
                        _player?.StopMovment();
                        UiAudioManager.PlayOneShot(_audiosource, _hitSound);
                    }
                    break;
                case Layers.Ground:
                case Layers.Monster:
                case Layers.MonsterSkeleton:
                    Detonate();
                    break;
            }
        }
    }

    public void Detonate()
    {
        if (_isBlast)
            return;
        // Set before the blast, as the contact loop can call this once per contact point.
        _isBlast = true;
        if (_explosion is not null)
            SceneObject.Instantiate(_explosion.SceneObject, (_transform ?? Transform).Position + ExplosionOffset, Quaternion.Identity);
        SceneObject.Destroy(SceneObject);
    }
}
