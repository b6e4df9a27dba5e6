/*
 * Turns physics contacts into steps of the jump cycle. A new contact from above can press on the
 * hero, crush another monster or land; a lasting contact lands too, or starts a wall jump in
 * combat, and leaving the wall jumps once more. JumpTime, _isPressing and _wallJump are shared
 * with the physics step and keep one touch from being counted repeatedly.
 */
using System.Numerics;
using Korvane.Engine;
using Layers = Layer;

namespace Korvane.Units.Monsters;

public partial class JumpingMonster
{
    private const float PressForce = -600f;
    private const float BalloonJumpBoost = 1.5f;
    private const float WallJumpHeight = 0.3f;

    private static readonly List<ContactPoint> _contactPoints = [];

    protected override void OnContactBegin(Collision collision)
    {
        // Read before the base handler, so a monster that dies inside it still finishes this
        // contact, while one already dead stops here.
        var wasAlive = IsAlive;
        base.OnContactBegin(collision);
        if (!wasAlive)
            return;

        // One static list serves all jumping monsters, so it is filled just before it is read and
        // must not be kept for later.
        collision.GetContacts(_contactPoints);
        var other = collision.SceneObject;
        var layer = other.Layer;
        foreach (var contact in _contactPoints)
        {
            // Only contacts the monster rests on: it came down onto the other body.
            if (!(contact.Normal.X <= 0f && contact.Normal.Y > 0f))
                continue;
            if (layer == (int)Layers.Player)
            {
                // Several contact points may come in one call; the flag lets only the first add
                // the force. The physics step clears it once the vertical speed is 0.
                if (!_isPressing)
                {
                    _isPressing = true;
                    Rigidbody?.AddForce(new Vector2(0f, PressForce));
                    if (GameController.PlayerCharacter is { IsDead: true })
                        RollKillerMockery();
                }
            }
            else if (layer == (int)Layers.Monster)
            {
                TryCrush(other);
            }
            // OnGrounded sets JumpTime to 0, so further points of this contact do not land again.
            // The 0.2 s minimum skips touches right after take-off; a spawned monster starts at
            // 0.21, so its first touch counts.
            if (JumpTime > MinJumpTime)
                OnGrounded();
            // Jump reads this flag and multiplies the vertical force by 1.5; the last resting
            // contact decides it.
            _isBaloonJump = layer == (int)Layers.Balloons;
        }
    }

    protected override void OnContactStay(Collision collision)
    {
        // There is no check for being alive, so a corpse turned into a present can still land and
        // hop.
        if (JumpTime <= MinJumpTime)
            return;
        collision.GetContacts(_contactPoints);
        var other = collision.SceneObject;
        foreach (var contact in _contactPoints)
        {
            // Once a point lands the monster, JumpTime is 0 and the wall test below fails for the
            // remaining points. That test needs the monster more than 0.3 below the contact: with
            // the point at Y 2, a monster at 1.6 jumps and one at 1.8 does not.
            if (contact.Normal.Y > 0f)
            {
                OnGrounded();
            }
            else if (other.Layer == (int)Layers.Ground && contact.Normal.X < 0f
                     && CachedTransform.Position.Y < contact.Point.Y - WallJumpHeight && _isCombat && JumpTime > MinJumpTime)
            {
                // Against a wall in a fight: jump again, and once more when clear of it.
                JumpTime = 0f;
                // Jump does not touch JumpTime, so it is zeroed beforehand; otherwise the next
                // point could start another jump at once.
                Jump();
                _wallJump = true;
            }
        }
    }

    protected override void OnContactEnd(Collision collision)
    {
        if (!_wallJump || collision.SceneObject.Layer != (int)Layers.Ground)
            return;
        // The second jump starts from rest instead of adding to the speed of the first.
        if (Rigidbody is not null)
            Rigidbody.Velocity = Vector2.Zero;
        Jump();
        _wallJump = false;
    }

    protected override void OnTriggerBegin(Collider other)
    {
        base.OnTriggerBegin(other);
        var layer = other.Layer;
        // Colliders on these layers are left to the base handler and never turn the monster back,
        // whatever their tag.
        if (layer == (int)Layers.HeroBombBlast || layer == (int)Layers.FallTrigger || layer == (int)Layers.DeathTrigger || other.CompareTag("BossDeath"))
            return;
        // Once per life: a fight turned back stays turned until the monster is reset.
        if (other.CompareTag("BossStop") && CombatSpeed.X > 0f)
            CombatSpeed = -CombatSpeed;
    }

    /// <summary>A big monster crushes small ones; a big stomper crushes any. Skeletons are never crushed.</summary>
    private void TryCrush(SceneObject other)
    {
        // Size comes first, so a small stomper crushes nothing.
        if (!IsBig)
            return;
        var monster = other.GetComponentInParent<Monster>();
        if (monster is null)
            return;
        if (_isStomper || !monster.IsBig)
            monster.Kill(SceneObject, DeathType.Undefined);
    }
}
