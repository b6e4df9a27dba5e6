using Korvane.Enviroment;
using System.Numerics;
using Korvane.Engine;
using Korvane.UI;
using PhysicsLayer = Layer;

namespace Korvane.Level.Chests;

/// <summary>
/// A pooled chest lying in a level block; the hero's touch opens it. Kinds add their payout to
/// <see cref="Open"/>. Once open it sits on the FX layer so nothing touches it again.
/// </summary>
public class Chest : Entity
{
    public const string IsOpenedParameter = "IsOpened";
    private const float OpenGravityScale = 3f;

    [Data] private AudioClip? _openSound;
    private float _previousX;
    private Animator? _animator;
    private AudioSource? _audioSource;

    /// <summary>Raised when the hero's touch opens any chest (the automatic player counts them).</summary>
    internal static event Action? ChestOpened;

    public bool IsOpen { get; set; }

    public Body? Rigidbody { get; set; }

    private DayNightSpritesController? _tintAhead;

    // A copy made ahead: its tint's lists are made now, not at its creation in play.
    protected override void OnMadeAhead()
    {
        base.OnMadeAhead();
        _tintAhead = DayNightSpritesController.MadeAheadFor(SceneObject);
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        SceneObject.AddComponent(DayNightSpritesController.Take(ref _tintAhead));
        _animator = SceneObject.GetComponent<Animator>();
        _audioSource = SceneObject.GetComponent<AudioSource>();
        Rigidbody = SceneObject.GetComponent<Body>();
    }

    protected override void OnPhysicsStep() => _previousX = CachedTransform.Position.X;

    protected override void OnContactBegin(Collision collision)
    {
        if (collision.SceneObject.Layer != (int)PhysicsLayer.Player)
            return;
        // The hero can't shove a chest along.
        var position = CachedTransform.Position;
        CachedTransform.Position = new Vector3(_previousX, position.Y, position.Z);
        TryOpen();
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.Layer == (int)PhysicsLayer.Player)
            TryOpen();
    }

    public void TryOpen()
    {
        if (IsOpen)
            return;
        IsOpen = true;
        Open(false);
        ChestOpened?.Invoke();
    }

    /// <summary>Makes the chest untouchable; unless only that is asked, shows it opening.</summary>
    public virtual void Open(bool onlyDisableInteraction)
    {
        SceneObject.Layer = (int)PhysicsLayer.FX;
        if (Rigidbody is not null)
        {
            Rigidbody.GravityScale = OpenGravityScale;
            Rigidbody.Velocity = Vector2.Zero;
        }
        if (onlyDisableInteraction)
            return;
        _animator?.SetBool(IsOpenedParameter, true);
        if (SceneObject.GetComponent<JumpingChestBehaviour>() is { } jumping)
            jumping.Enabled = false;
        UiAudioManager.PlayOneShot(_audioSource, _openSound);
    }

    public override void ResetObject()
    {
        base.ResetObject();
        IsOpen = false;
        SceneObject.Layer = (int)PhysicsLayer.Chests;
        _animator?.SetBool(IsOpenedParameter, false);
        if (SceneObject.GetComponent<JumpingChestBehaviour>() is { } jumping)
            jumping.Enabled = true;
    }
}
