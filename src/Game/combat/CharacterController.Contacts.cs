/*
 * Sorts the hero's physics contacts by layer and by the direction of their normals. Beginning and
 * continuing contacts both go through OnContact, which fills the shared _contactPoints, lets the
 * monster rule use up the contact, and otherwise applies each point as landing, wall or snow
 * trail. Triggers and damage lead to the death methods, which decide whether a shield or
 * invulnerability prevents the death. Once the hero is dead, contacts are ignored.
 */
using PhysicsLayer = Layer;
using System.Numerics;
using Korvane.Engine;
using Korvane.Player.Bonuses;
using Korvane.Player.Weapons;
using Korvane.Units.Monsters;

// How the hero reads what it touches: monsters from above, landings, walls, triggers and damage.
public partial class CharacterController
{
    private const float SideNudgeSpread = 0.2f;
    private const float WallPointAboveHero = 0.3f;

    protected override void OnContactBegin(Collision collision) => OnContact(collision);

    protected override void OnContactStay(Collision collision) => OnContact(collision);

    private void OnContact(Collision collision)
    {
        if (IsDead)
            return;
        collision.GetContacts(_contactPoints);
        var layer = (PhysicsLayer)collision.SceneObject.Layer;
        if (layer is PhysicsLayer.Monster or PhysicsLayer.MonsterSkeleton && !OnMonsterContact(collision))
            return;
        foreach (var contact in _contactPoints)
            ApplyContactPoint(contact, layer);
    }

    // False when the contact is used up by the monster rule.
    private bool OnMonsterContact(Collision collision)
    {
        // A normal pointing down means the monster is above the hero. This is tested before the
        // case below, so a contact with both kinds of normal counts as a hit from above.
        if (AnyNormal(down: true))
        {
            if (_contactPoints.Count == 2 && MathF.Abs(_contactPoints[0].Point.X - _contactPoints[1].Point.X) < SideNudgeSpread)
            {
                // Two points less than 0.2 apart are treated as a corner graze: the hero shifts by
                // their signed difference, so points at 1.10 and 1.00 move it 0.10 right, and no
                // hit follows.
                Transform.Position += new Vector3(_contactPoints[0].Point.X - _contactPoints[1].Point.X, 0f, 0f);
                return false;
            }
            if (FindShield() is { } shield)
            {
                // Use takes the shield off the hero's list; UseShield then opens the short
                // Shielded window, in which further contacts from above skip AboveHit.
                shield.Use();
                UseShield(collision);
                Bump(false);
                return false;
            }
            if (!Shielded)
                AboveHit();
            return true;
        }
        if (AnyNormal(down: false))
        {
            // A dive kills the monster below and ends the contact there; without a dive the
            // contact goes on to count as a landing.
            if (_dive)
            {
                if (collision.SceneObject.GetComponent<Monster>() is { } monster)
                    monster.Kill(SceneObject, DeathType.Undefined);
                return false;
            }
            if (WeaponsComponent?.ActiveWeapon is Bomb bomb)
                bomb.TryToDrop();
        }
        return true;
    }

    private static bool AnyNormal(bool down)
    {
        foreach (var contact in _contactPoints)
            if (down ? contact.Normal.Y < 0f : contact.Normal.Y > 0f)
                return true;
        return false;
    }

    private void ApplyContactPoint(in ContactPoint contact, PhysicsLayer layer)
    {
        // Checked for each point, because the monster rule or an earlier point may just have
        // killed the hero.
        if (IsDead)
            return;
        if (contact.Normal.Y > 0f)
        {
            Ground(layer == PhysicsLayer.Ground);
            if (layer is PhysicsLayer.Balloons or PhysicsLayer.Sheep)
                _baloonJump = true;
        }
        // Only a surface on the hero's right, touched more than 0.3 above its position, starts a
        // wall slide; lower points don't.
        if (layer == PhysicsLayer.Ground && contact.Normal.X < 0f && contact.Point.Y > Transform.Position.Y + WallPointAboveHero)
            WallSliding();
        if (layer is PhysicsLayer.Ground or PhysicsLayer.Roof)
            PlaySnowTrail();
    }

    protected override void OnContactEnd(Collision collision)
    {
        if (IsDead)
            return;
        var layer = (PhysicsLayer)collision.SceneObject.Layer;
        if (layer == PhysicsLayer.Ground)
        {
            _wallSlide = false;
            if (Rigidbody is not null)
                Rigidbody.GravityScale = LeftGroundGravityScale;
        }
        if (layer is PhysicsLayer.Ground or PhysicsLayer.Roof && Sliding && _isSnowTrailEmiting)
            StopSnowTrail();
    }

    protected override void OnTriggerBegin(Collider other)
    {
        switch ((PhysicsLayer)other.SceneObject.Layer)
        {
            case PhysicsLayer.DeathTrigger:
            case PhysicsLayer.MonsterDeathTrigger:
                DeathAhead();
                break;
            // Kept apart from the other triggers because an invulnerable hero must still be
            // brought back from a fall, which FallDeath does by reviving it.
            case PhysicsLayer.FallTrigger:
                FallDeath();
                break;
        }
    }

    /// <summary>The hero has no health: only a TNT blast hurts it, and that kills.</summary>
    public override void ReceiveDamage(SceneObject? source, WeaponType weaponType, float damageAmount)
    {
        if (weaponType == WeaponType.Bomb && source is not null && source.Layer == (int)PhysicsLayer.TntBlast)
            BlowDeath();
    }

    /// <summary>A monster touched by the hero: a dash strikes it, a ballistic flight hurts it by its speed.</summary>
    public void Attack(Monster? monster)
    {
        PlayRandom(_bumpSounds);
        if (IsBallistic)
        {
            // Damage is a tenth of the speed: a flight at 12 deals 1.2.
            monster?.ReceiveDamage(SceneObject, WeaponType.None, 0.1f * BodyVelocity.Length());
            PerformedAttackSubscribers.Invoke(this, monster);
        }
        else if (IsDashing)
        {
            PerformedAttackSubscribers.Invoke(this, monster);
        }
    }

    private void OnMonsterDied(Monster monster, SceneObject? source, DeathType deathType)
    {
        // Only the hero's own kills give back its dash series, double jump and ballistic move.
        if (!ReferenceEquals(source, SceneObject))
            return;
        _dashSeriesCount = 0;
        _isDoubleJumped = false;
        _ballisted = false;
    }

    /// <summary>
    /// Returns the bonus without using it, so that Use removes it from ActiveBonuses only after
    /// this loop has ended.
    /// </summary>
    private Bonus? FindShield()
    {
        foreach (var bonus in ActiveBonuses)
            if (bonus.BonusType == BonusType.Shield)
                return bonus;
        return null;
    }
}
