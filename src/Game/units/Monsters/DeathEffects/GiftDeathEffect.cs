/*
 * Swaps the monster's sprite for a gift box, moves it to the FX layer and slows its jump cycle,
 * which the monster's own physics step keeps running after death. Apply saves the sprite, layer
 * and rest time that Revert writes back. The jump force is halved and doubled instead of saved, so
 * each Revert must follow exactly one Apply.
 */
using System.Numerics;
using Korvane.Engine;
using Layers = Layer;

namespace Korvane.Units.Monsters.DeathEffects;

/// <summary>The monster becomes a present that keeps hopping, with half its jump and longer rests.</summary>
public class GiftDeathEffect : DeathEffect
{
    public const float GiftGroundedTimeout = 2f;

    private static readonly Vector2 _force = new(0f, 500f);

    private float _initialGroundedTimeout;
    private Sprite? _initialSprite;
    private int _initialLayer;

    public override void Apply()
    {
        var renderer = Monster.SpriteRenderer;
        // Read before the box sprite is set below; later it would save the box itself.
        _initialSprite = renderer?.Sprite;
        Particles.WhiteParticles(Position, 20);
        Animator?.SetTrigger("Flash");
        if (renderer is not null)
            renderer.Sprite = Monster.IsBig ? MonstersData.BigGiftBoxSprite : MonstersData.GiftBoxSprite;
        StopBody();
        Rigidbody?.AddForce(_force);
        _initialLayer = Monster.SceneObject.Layer;
        Monster.SceneObject.Layer = (int)Layers.FX;
        if (Monster is JumpingMonster jumping)
        {
            _initialGroundedTimeout = jumping.GroundedTimeout;
            // OnGrounded and the pressing step draw each rest from 0 up to this value.
            jumping.GroundedTimeout = GiftGroundedTimeout;
            // Jump takes a force from Series only while the monster is alive, so the halved one
            // lasts for the corpse: 400 becomes 200, and Revert makes it 400 again.
            jumping.VertForce /= 2f;
        }
        var transform = Monster.CachedTransform;
        transform.Position = transform.Position with { Z = 0f };
    }

    public override void Revert()
    {
        Monster.SceneObject.Layer = _initialLayer;
        if (Monster.SpriteRenderer is { } renderer)
            renderer.Sprite = _initialSprite;
        if (Monster is JumpingMonster jumping)
        {
            jumping.GroundedTimeout = _initialGroundedTimeout;
            jumping.VertForce *= 2f;
        }
    }
}
