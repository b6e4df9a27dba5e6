/*
 * Takes a dead biter out of play without destroying it, so that Revert can bring it back by
 * undoing the collider changes and the move.
 */
using System.Numerics;
using Assets.Scripts.Extentions;
using Korvane.Engine;

namespace Korvane.Units.Monsters.DeathEffects;

/// <summary>A biter sinks behind the scenery and stops biting.</summary>
public class BiterDeathEffect : DeathEffect
{
    [Data] private Collider? _collider1;
    [Data] private Collider? _collider2;
    [Data] private Collider? _deathTrigger;
    [Data] private BoxCollider? _basementCollider;

    public override void Apply()
    {
        Animator.PlayState("Idle");
        SetEnabled(false);
        // As a trigger this collider stays enabled but no longer blocks bodies.
        if (_basementCollider is not null)
            _basementCollider.IsTrigger = true;
        // The move is relative, so Apply and Revert must alternate: Z goes from 0 to 1 and back,
        // but two Applies and one Revert would leave it at 1.
        Monster.CachedTransform.Position += Vector3.UnitZ;
    }

    public override void Revert()
    {
        SetEnabled(true);
        if (_basementCollider is not null)
            _basementCollider.IsTrigger = false;
        Monster.CachedTransform.Position -= Vector3.UnitZ;
    }

    private void SetEnabled(bool enabled)
    {
        if (_collider1 is not null)
            _collider1.Enabled = enabled;
        if (_collider2 is not null)
            _collider2.Enabled = enabled;
        if (_deathTrigger is not null)
            _deathTrigger.Enabled = enabled;
    }
}
