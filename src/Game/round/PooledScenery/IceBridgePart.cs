/*
 * Makes an ice part vanish and return without deactivating its object: DropDown emits splinters,
 * hides the part and plays a crush sound, and ResetToDefaults shows it again.
 */
using Korvane.Engine;
using Korvane.UI;

/// <summary>A slab of ice that shatters into splinters when let go.</summary>
public class IceBridgePart : BridgePart
{
    private const int Splinters = 25;

    [Data] private AudioClip[] _iceCrushSounds = [];
    private SpriteRenderer? _spriteRenderer;
    private AudioSource? _audioSource;
    private Transform? _transform;
    private Collider? _collider;

    protected override void OnCreated()
    {
        _collider = SceneObject.GetComponent<Collider>();
        _transform = Transform;
        _audioSource = SceneObject.GetComponent<AudioSource>();
        _spriteRenderer = SceneObject.GetComponentInChildren<SpriteRenderer>();
    }

    public override void DropDown()
    {
        ParticlesManager.Instance.SmallIceSkeletonSplinters((_transform ?? Transform).Position, Splinters);
        SetOn(false);
        UiAudioManager.PlayRandomSound(_audioSource, _iceCrushSounds);
    }

    public override void ResetToDefaults() => SetOn(true);

    /// <summary>
    /// Switches only the sprite and the collider. The object itself stays active, so its audio
    /// source can still play the sound DropDown starts after hiding the slab.
    /// </summary>
    private void SetOn(bool on)
    {
        if (_spriteRenderer is not null)
            _spriteRenderer.Enabled = on;
        if (_collider is not null)
            _collider.Enabled = on;
    }
}
