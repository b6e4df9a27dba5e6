/*
 * Sorts what enters the grass's trigger by layer into ignored, shaking or cutting. Cut sets
 * _isCut, which turns away later contacts until ResetObject clears it and restores the uncut
 * sprite.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.UI;

namespace Korvane.Level;

/// <summary>
/// Tall grass on an island: the hero brushing through shakes it, a sword dash, a death zone, a shell
/// or a blast cuts it down for the rest of its placement.
/// </summary>
public class Highgrass : SimplePoolableObject
{
    private const float CutZ = -0.089f;
    private const int CutParticles = 60;

    [Data] private Sprite? _cutSprite;
    [Data] private Sprite? _uncutSprite;
    private SpriteRenderer? _spriteRenderer;
    private AudioSource? _audioSource;
    private Animator? _animator;
    private Transform? _transform;
    private bool _isCut;

    public bool IsCut => _isCut;

    protected override void OnCreated()
    {
        _spriteRenderer = SceneObject.GetComponentInChildren<SpriteRenderer>();
        _animator = SceneObject.GetComponent<Animator>();
        _audioSource = SceneObject.GetComponent<AudioSource>();
        _transform = Transform;
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (_isCut)
            return;
        var layer = (global::Layer)other.SceneObject.Layer;
        if (layer is not (global::Layer.DeathTrigger or global::Layer.Player or global::Layer.Shells or global::Layer.TntBlast))
            return;
        // A hero cuts only while dashing with a sword: walking with one, or dashing with another
        // weapon, just shakes the grass. A Player-layer collider without a CharacterController
        // fails this test and goes on to Cut.
        if (layer == global::Layer.Player && other.SceneObject.GetComponent<CharacterController>() is { } hero
            && (hero.WeaponsComponent?.ActiveWeapon?.Type != WeaponType.Sword || !hero.IsDashing))
        {
            // _isCut stays false here, so the grass can shake again or be cut later.
            UiAudioManager.Play(_audioSource);
            _animator?.Play("Shaking");
            return;
        }
        Cut();
    }

    private void Cut()
    {
        _isCut = true;
        if (_spriteRenderer is not null)
            _spriteRenderer.Sprite = _cutSprite;
        var t = _transform ?? Transform;
        // Only Z changes; the particles then burst from the moved position.
        t.Position = t.Position with { Z = CutZ };
        ParticlesManager.Instance.GrassParticles(t.Position, CutParticles);
        UiAudioManager.Play(_audioSource);
    }

    protected override void ResetObject()
    {
        base.ResetObject();
        _isCut = false;
        // Looks the renderer up again only if the field is still empty, so a reset does not depend
        // on OnCreated having found it.
        _spriteRenderer ??= SceneObject.GetComponentInChildren<SpriteRenderer>();
        if (_spriteRenderer is not null)
            _spriteRenderer.Sprite = _uncutSprite;
    }
}
