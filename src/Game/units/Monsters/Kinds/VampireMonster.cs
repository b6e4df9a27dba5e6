/*
 * Swaps the sprite and the box collider for a particle swarm in Jump and swaps them back in
 * JumpsTop. The two must come in pairs; a reset restores the visible state by itself.
 */
using Korvane.Engine;

namespace Korvane.Units.Monsters;

/// <summary>A vampire flies up each jump as a swarm of bats, untouchable, and takes shape again at the top.</summary>
public class VampireMonster : JumpingMonster
{
    [Data] private ParticleSystem? _bats;

    public override void Jump()
    {
        base.Jump();
        _bats?.Play();
        if (SpriteRenderer is not null)
            SpriteRenderer.Enabled = false;
        if (BoxCollider is not null)
            BoxCollider.Enabled = false;
    }

    public override void JumpsTop()
    {
        if (SpriteRenderer is not null)
            SpriteRenderer.Enabled = true;
        if (_bats is not null)
        {
            _bats.Stop();
            // A last burst of 30 particles covers the return of the sprite.
            _bats.Emit(30);
        }
        if (BoxCollider is not null)
            BoxCollider.Enabled = true;
    }

    public override void ResetObject()
    {
        base.ResetObject();
        // A reset can come in mid-jump, before JumpsTop has run, so the shape is restored here
        // too.
        if (SpriteRenderer is not null)
            SpriteRenderer.Enabled = true;
        if (BoxCollider is not null)
            BoxCollider.Enabled = true;
        _bats?.Stop(clear: true);
    }
}
