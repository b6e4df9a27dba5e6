/*
 * Advances the hero by one fixed step at a time, running only the first active state in this
 * order: scroll hold, dive, drop, power bump, bump, dash, back dash, vertical dash, two-finger
 * hover, then plain bouncing. Entry points such as Dash and Bump set the flags and starting
 * values; the Step methods turn them into BodyVelocity and clear their flag when done. Dive, drop
 * and the dashes share _curDashTime and _dashSpeed, so leftovers from one would distort the next.
 * _prevSpeed and PrevVertSpeed carry velocity across a motion. Ground starts the push that
 * StepBouncing ends with a jump.
 */
using System.Numerics;
using Assets.Scripts.Player.Characters;
using Assets.Scripts.Services.HapticFeedback;
using Korvane.Engine;

// The hero's motion: the physics-step state machine, dashes, jumps, bumps, landings and walls.
public partial class CharacterController
{
    /// <summary>
    /// Despite the name, this is the touch length in seconds after which a sliding hero opens the
    /// parachute.
    /// </summary>
    private const float ChargeHoldTime = 0.2f;
    private const float MinDropTime = 0.1f;
    /// <summary>
    /// Contacts within this time of a jump are ignored, so the surface just left does not ground
    /// the hero again.
    /// </summary>
    private const float MinJumpTimeBeforeLanding = 0.2f;
    /// <summary>
    /// Dashes 1 to 15 of a series set no cooldown; the 16th and later ones set SeriesCooldown.
    /// </summary>
    private const int FreeDashesInSeries = 15;
    private const float SeriesCooldown = 0.05f;
    private const float PowerBumpShortening = 0.07f;
    private const float WallSlideSpeed = -0.5f;
    private const float LeftGroundGravityScale = 3f;

    protected override void OnPhysicsStep()
    {
        var dt = Clock.FixedStep;
        _swipeIgnoreTimeout -= dt;
        if (IsDead)
            return;
        _timeAfterDash += dt;
        if (IsBallistic)
            UpdateDist();
        if (_jumping)
            _jumpTime += dt;
        if (Sliding)
            UpdateDist();
        if (_isTouching)
        {
            _touchTimer += dt;
            if (_touchTimer > ChargeHoldTime && Sliding && !_isParachuteOpening)
                OpenParachute();
        }
        // Checked before the motions, so a hover freezes a running drop, bump or dash with its
        // timers instead of ending it.
        if (_isScrollCast)
        {
            BodyVelocity = Vector2.Zero;
            return;
        }
        if (_dive)
        {
            // The dive has no time limit here; it speeds up until Ground finishes the dive spell
            // and clears the flag.
            _dashSpeed += CommonCharactersParameters.DashDeceleration * 0.5f * dt;
            BodyVelocity = new Vector2(0f, -_dashSpeed);
            return;
        }
        if (_drop)
        {
            StepDrop(dt);
            return;
        }
        if (_powerBumping)
        {
            _curBumpTime += dt;
            BodyVelocity = 3f * _bumpVectorSpeed;
            EndBumpWhenDone(power: true);
            return;
        }
        if (_bumping)
        {
            _curBumpTime += dt;
            // Only X is compared, but the whole vector is replaced, so the vertical part then
            // comes from _minBumpSpeed too.
            BodyVelocity = _bumpVectorSpeed.X < _minBumpSpeed.X ? _minBumpSpeed : _bumpVectorSpeed;
            EndBumpWhenDone(power: false);
            return;
        }
        if (IsDashing)
        {
            StepDash(dt);
            return;
        }
        if (_isBackDashing)
        {
            StepBackDash(dt);
            return;
        }
        if (_vertDashing)
        {
            StepVertDash(dt);
            return;
        }
        if (_isDoubleTouch)
        {
            _isScrollCast = true;
            _isSwipedBack = false;
            return;
        }
        StepBouncing(dt);
    }

    private void UpdateDist() => Dist = Transform.Position.X - StartX;

    private void StepDrop(float dt)
    {
        _dashSpeed += CommonCharactersParameters.DropDeceleration * dt;
        BodyVelocity = new Vector2(0f, -_dashSpeed);
        _curDashTime += dt;
        // A held touch keeps the drop going past the minimum time. If the hero has not landed by
        // the time it is released, the drop ends in a small hop upward.
        if (_curDashTime <= MinDropTime || _isTouching)
            return;
        _drop = false;
        _curDashTime = 0f;
        _dashSpeed = 0f;
        _prevSpeed = Vector2.Zero;
        _timeAfterDash = 0f;
        BodyVelocity = new Vector2(0f, 10f);
        // The hop bypasses Jump, so a hero still pushing off a surface needs its flags switched to
        // airborne here.
        if (_pushing && !_jumping)
            TakeOff();
    }

    // Only the knock-back that ran ends: a bump under a power bump goes on and ends with its own event.
    private void EndBumpWhenDone(bool power)
    {
        if (_curBumpTime < BumpTime)
            return;
        if (power)
            _powerBumping = false;
        else
            _bumping = false;
        _curBumpTime = 0f;
        // Gives back the vertical speed saved by the last dash, or the 5 set by
        // DecreaseDashSeries, and drops the horizontal part.
        BodyVelocity = new Vector2(0f, PrevVertSpeed);
        if (WeaponsComponent?.ActiveWeapon is { Type: WeaponType.Knives or WeaponType.Rockets or WeaponType.Shurikens
                or WeaponType.Pistol or WeaponType.Blunderbuss or WeaponType.Cannon or WeaponType.StakeGun } bumpEndWeapon)
            bumpEndWeapon.Use();
        BumpEnded?.Invoke(this);
    }

    private void StepDash(float dt)
    {
        _curDashTime += dt;
        // Speed rises until DashAccelerationTime, holds until DashCruiseTime and then falls. Both
        // times count from the dash's start, and the dash ends when the speed reaches zero, not at
        // a set time.
        if (_curDashTime < CommonCharactersParameters.DashAccelerationTime)
            _dashSpeed += CommonCharactersParameters.DashAcceleration * dt;
        else if (_curDashTime > CommonCharactersParameters.DashCruiseTime)
            _dashSpeed -= CommonCharactersParameters.DashDeceleration * dt;
        BodyVelocity = Sliding ? new Vector2(_prevSpeed.X + _dashSpeed, 0f) : new Vector2(_dashSpeed, 0f);
        if (_dashSpeed > 0f)
            return;
        IsDashing = false;
        _curDashTime = 0f;
        // Sliding keeps the speed from before the dash, a ballistic flight keeps its horizontal
        // part and regains its vertical speed, and a plain dash stops horizontally.
        BodyVelocity = Sliding ? new Vector2(_prevSpeed.X, 0f) : new Vector2(IsBallistic ? _prevSpeed.X : 0f, PrevVertSpeed);
        _dashSpeed = 0f;
        // Has to be zeroed once used, because Dash saves a new value only while X is zero.
        _prevSpeed = Vector2.Zero;
        _timeAfterDash = 0f;
        DashEndedSubscribers.Invoke(this);
        if (WeaponsComponent?.ActiveWeapon is { Type: WeaponType.Knives or WeaponType.Axe or WeaponType.ThrowingSpears
                or WeaponType.Rockets or WeaponType.Shurikens or WeaponType.Pistol or WeaponType.Blunderbuss
                or WeaponType.Cannon or WeaponType.StakeGun } dashEndWeapon)
            dashEndWeapon.Use();
        UpdateDist();
        // IsDashing is already false here, so the queued dash can start at once. If the series
        // cooldown is running, it stays queued for StepBouncing.
        if (_nextDash && _dashCooldown <= 0f)
        {
            Dash();
            _nextDash = false;
        }
    }

    private void StepBackDash(float dt)
    {
        _curDashTime += dt;
        if (_curDashTime < CommonCharactersParameters.BackDashAccelerationTime)
            _dashSpeed += CommonCharactersParameters.DashDeceleration * dt;
        else if (_curDashTime > CommonCharactersParameters.DashCruiseTime)
            _dashSpeed -= CommonCharactersParameters.DashDeceleration * dt;
        BodyVelocity = Sliding ? Vector2.Zero : new Vector2(-_dashSpeed, 0f);
        var previous = LevelController.Instance.PreviousBlock;
        // The back dash stops one unit right of the previous block's position: with the block at X
        // 10 it ends once the hero is below 11. Without a block only the fading speed ends it.
        var limit = previous is null ? float.NegativeInfinity : previous.Transform.Position.X + 1f;
        if (_dashSpeed > 0f && Transform.Position.X >= limit)
            return;
        _isBackDashing = false;
        _curDashTime = 0f;
        BodyVelocity = Sliding ? Vector2.Zero : new Vector2(0f, PrevVertSpeed);
        _dashSpeed = 0f;
        _prevSpeed = Vector2.Zero;
        _timeAfterDash = 0f;
    }

    private void StepVertDash(float dt)
    {
        _curDashTime += dt;
        if (_curDashTime < CommonCharactersParameters.VertDashAccelerationTime)
        {
            // The ground and charge bonuses multiply, so a charged swipe from the ground gets
            // both.
            var ground = _pushing && !_jumping ? CommonCharactersParameters.VertDashGroundBonus : 1f;
            var charge = _charge ? CommonCharactersParameters.VertDashDropChargeBonus : 1f;
            _dashSpeed += CommonCharactersParameters.VertDashAcceleration * ground * charge * dt;
        }
        else if (_curDashTime > CommonCharactersParameters.VertDashAccelerationTime)
        {
            _dashSpeed -= CommonCharactersParameters.VertDashDeceleration * dt;
        }
        if (_dashSpeed > 0f)
        {
            BodyVelocity = new Vector2(0f, _dashSpeed);
            return;
        }
        _curDashTime = 0f;
        _dashSpeed = 0f;
        _vertDashing = false;
        _charge = false;
        // Ends with a slight rise and the horizontal speed saved by OnSwipeUp, which is zero if
        // that swipe cleared the velocity first.
        BodyVelocity = new Vector2(_prevSpeed.X, 3f);
        _prevSpeed = Vector2.Zero;
        if (_pushing && !_jumping)
            TakeOff();
    }

    private void StepBouncing(float dt)
    {
        // The cooldown runs down only in this state, so time spent in dashes, bumps or hovers does
        // not shorten it. A queued dash then also waits for the touch to be released.
        if (_dashCooldown > 0f)
        {
            _dashCooldown -= dt;
        }
        else if (_nextDash && !_isTouching)
        {
            _nextDash = false;
            Dash();
        }
        if (_pushing && !_jumping)
        {
            _curPushTime += dt;
            // A charge holds the automatic jump back while the push time keeps counting, so
            // releasing the touch late lets the hero jump on the next bouncing step.
            if (_curPushTime >= PushTime && !_charge)
                Jump();
        }
        else if (_moving)
        {
            BodyVelocity = BodyVelocity with { X = _curMovingSpeed };
        }
        // Replaces any fall along a wall with a slow constant slide, while a rising hero is left
        // alone.
        if (_jumping && _wallSlide && BodyVelocity.Y < 0f)
            BodyVelocity = new Vector2(0f, WallSlideSpeed);
        if (Sliding)
            StepDownhill(dt);
    }

    /// <summary>
    /// Sets the airborne flags without adding force, for motions that have already set their own
    /// upward velocity.
    /// </summary>
    private void TakeOff()
    {
        _jumping = true;
        SetPushing(false);
        _isGrounded = false;
    }

    /// <summary>Starts a forward dash, or queues it while a dash, a bump or the series cooldown runs.</summary>
    public void Dash()
    {
        if (IsDashing || _dashCooldown > 0f || _bumping || _powerBumping)
        {
            _nextDash = true;
            return;
        }
        if (IsDashingDisabled)
            return;
        if (Sliding)
        {
            // The energy is taken before the check: with 1 left the count becomes 0 and the dash
            // goes ahead, with 0 it becomes -1 and the dash is refused.
            _currentDownhillEnergyCount.Value -= 1;
            if (_currentDownhillEnergyCount.Value < 0)
                return;
            _timeAfterDash = 0f;
            if (BodyVelocity.X > 15f && _isGrounded)
            {
                Exclamations.Instance?.Schedule(this);
                _isGrounded = false;
            }
        }
        _anim?.Play("Dash");
        _baloonJump = false;
        _curDashTime = 0f;
        PlayRandom(_dashSounds);
        _particalTrail?.Play();
        // On a wall, a dash request becomes a wall jump unless the hero is rising. Either way no
        // dash starts, so the series count and the dash event are left out.
        if (_wallSlide)
        {
            if (BodyVelocity.Y <= 0f)
                WallJump();
            return;
        }
        IsDashing = true;
        if (_vertDashing || _drop)
        {
            _vertDashing = false;
            _drop = false;
            // Zeroed before PrevVertSpeed is saved below, so the end of the dash does not bring
            // back the speed of the cancelled drop or vertical dash.
            BodyVelocity = Vector2.Zero;
        }
        _isBackDashing = false;
        _charge = false;
        PrevVertSpeed = BodyVelocity.Y;
        if (_prevSpeed.X == 0f)
            _prevSpeed = BodyVelocity;
        _dashSpeed = CommonCharactersParameters.DashSpeed;
        CountDashInSeries();
        DashedSubscribers.Invoke(this);
    }

    /// <summary>
    /// The count restarts at zero on a jump, a wall jump, an up-swipe from the ground or
    /// DecreaseDashSeries.
    /// </summary>
    private void CountDashInSeries()
    {
        _dashSeriesCount += 1;
        if (_dashSeriesCount > FreeDashesInSeries)
            _dashCooldown = SeriesCooldown;
    }

    /// <summary>A forward dash at a multiplied speed, without the dash event or the energy check.</summary>
    public void ApplyMagicSpearSpellEffect(float dashSpeedMultiplier)
    {
        _curDashTime = 0f;
        PlayRandom(_dashSounds);
        IsDashing = true;
        PrevVertSpeed = BodyVelocity.Y;
        _dashSpeed = CommonCharactersParameters.DashSpeed * dashSpeedMultiplier;
        CountDashInSeries();
    }

    /// <summary>The automatic jump; while sliding downhill it only ends the push.</summary>
    public void Jump()
    {
        if (Sliding)
        {
            if (_pushing)
                SetPushing(false);
            return;
        }
        SetPushing(false);
        _isGrounded = false;
        _jumping = true;
        _charge = false;
        // Clearing the velocity makes the jump height depend on the force alone; a ballistic
        // flight keeps its momentum and adds the jump to it.
        if (!IsBallistic)
            BodyVelocity = Vector2.Zero;
        AddForce(new Vector2(0f, VertForce));
        if (_baloonJump)
        {
            // Together with the force above, a balloon jump gets 1.6 times VertForce.
            AddForce(new Vector2(0f, 0.6f * VertForce));
            _baloonJump = false;
        }
        PlayJumpSound();
        _dashSeriesCount = 0;
        Jumped?.Invoke(this);
    }

    public void WallJump()
    {
        SetPushing(false);
        _isGrounded = false;
        _jumping = true;
        _vertDashing = false;
        _drop = false;
        _isBackDashing = false;
        BodyVelocity = Vector2.Zero;
        AddForce(new Vector2(0f, 1.2f * VertForce));
        PlayJumpSound();
        _dashSeriesCount = 0;
        Jumped?.Invoke(this);
        _baloonJump = false;
    }

    /// <summary>An entry point for editor-made bindings: a jump with the balloon boost.</summary>
    public void SheepJump()
    {
        IsDashing = false;
        _baloonJump = true;
        Jump();
    }

    public void WallSliding()
    {
        if (_wallSlide)
            return;
        _wallSlide = true;
        IsBallistic = false;
    }

    public void DownhillKill()
    {
        AddForce(new Vector2(0f, VertForce));
        PlayJumpSound();
        Jumped?.Invoke(this);
    }

    /// <summary>A knock-back: every dash, drop and charge ends, and the physics step pushes the hero back.</summary>
    public void Bump(bool isMonster)
    {
        GameplayCamera.Shake();
        HapticFeedbackManager.ImpactLightHapticFeedback();
        _curDashTime = 0f;
        _dashSpeed = 0f;
        IsDashing = false;
        // _curBumpTime is not reset here; the knock-back relies on EndBumpWhenDone having left it
        // at zero.
        _bumping = true;
        _vertDashing = false;
        _drop = false;
        _isBackDashing = false;
        _charge = false;
        IsBallistic = false;
        BodyVelocity = Vector2.Zero;
        if (WeaponsComponent?.ActiveWeapon is { Type: WeaponType.Axe } axe)
            axe.Use();
        Bumped?.Invoke(this, isMonster);
    }

    /// <summary>
    /// Raises no Bumped event, yet BumpEnded still fires when it ends. If a normal bump is also
    /// active, the physics step runs this one first.
    /// </summary>
    public void PowerBump()
    {
        GameplayCamera.Shake();
        _powerBumping = true;
        _curDashTime = 0f;
        _dashSpeed = 0f;
        IsDashing = false;
        // Starting the timer above zero shortens the knock-back: with a BumpTime of 0.3 it would
        // last 0.23 seconds.
        _curBumpTime = PowerBumpShortening;
        BodyVelocity = Vector2.Zero;
        _vertDashing = false;
        _drop = false;
        _isBackDashing = false;
        IsBallistic = false;
    }

    public void StopMovment()
    {
        BodyVelocity = Vector2.Zero;
        IsDashing = false;
        _vertDashing = false;
        _drop = false;
        _isBackDashing = false;
        IsBallistic = false;
    }

    /// <summary>A scripted walk forward (a level's follower rescue).</summary>
    public void WalkForward()
    {
        IsDashing = false;
        _vertDashing = false;
        _drop = false;
        _isBackDashing = false;
        IsBallistic = false;
        // From here StepBouncing applies _curMovingSpeed whenever the hero is not pushing, and new
        // touches are ignored until StopWalking.
        _moving = true;
        _curDashTime = 0f;
        BodyVelocity = new Vector2(0f, PrevVertSpeed);
        _dashSpeed = 0f;
        // The walk ends the dash the spear rides on, and so the spear.
        if (ActiveSpell is MagicSpearSpell { IsActive: true } spear)
            spear.Finish();
        UpdateDist();
        _nextDash = false;
        _isTouching = false;
        _touchTimer = 0f;
        // Has to release a hover as well, because _isScrollCast would pin the hero in place;
        // passing true also breaks the cast.
        DeactivateSpell(true);
    }

    public void StopWalking()
    {
        _moving = false;
        BodyVelocity = BodyVelocity with { X = 0f };
    }

    public void Dive() => _dive = true;

    /// <summary>
    /// Clears the whole series and re-arms the up-swipe and the launch. The PrevVertSpeed of 5
    /// makes a plain dash or a bump already under way end with an upward bounce.
    /// </summary>
    public void DecreaseDashSeries()
    {
        _dashSeriesCount = 0;
        _isDoubleJumped = false;
        _ballisted = false;
        PrevVertSpeed = 5f;
    }

    public void RechargeDashLimit() => _currentDownhillEnergyCount.Value = 5;

    /// <summary>
    /// The timer restarts when a forward dash, back dash or airborne drop ends, when a two-finger
    /// touch begins and when a downhill dash is paid for.
    /// </summary>
    public bool IsJustDashed() => _timeAfterDash < 0.15f;

    /// <summary>A contact from below: the hero lands unless it is taking off or still rising.</summary>
    private void Ground(bool isGround)
    {
        // Runs before the early returns below, so a dive ends on contact even when the hero
        // already counts as grounded.
        if (_dive && ActiveSpell is { IsDive: true } dive)
        {
            _dive = false;
            dive.Finish();
        }
        if (Sliding && !IsDashing)
            RechargeDashLimit();
        if (_isGrounded || (_jumping && _jumpTime < MinJumpTimeBeforeLanding))
            return;
        if (BodyVelocity.X > 15f && Sliding)
            Exclamations.Instance?.Schedule(this);
        if (BodyVelocity.Y > 0f)
            return;
        _isGrounded = true;
        _jumpTime = 0f;
        _jumping = false;
        _isDoubleJumped = false;
        UpdateDist();
        _ballisted = false;
        if (_drop)
        {
            // Landing from a drop with the touch still held gives a charge, which delays the
            // automatic jump and strengthens the next up-swipe. Without a held touch there is
            // none.
            _charge = _isTouching;
            _drop = false;
            // Gates only the landing effects; the hero lands the same way whatever the value.
            if (isGround)
            {
                ParticlesManager.Instance.HeroLanding(Transform.Position, 10);
                PlayOneShot(CommonCharactersParameters.HeroLandSound);
            }
        }
        SetPushing(true);
        _curPushTime = 0f;
        PlayOneShot(_landSound);
    }

    private void StepDownhill(float dt)
    {
        Velocity = BodyVelocity;
        if (_isSnowTrailEmiting && Velocity.LengthSquared() < 1e-10f)
            StopSnowTrail();
        var curve = GameController.Instance.DownhillSpeedPointsCurve;
        // The current points set the speed limit. Without a curve it is 0, so neither component of
        // the velocity can stay positive.
        var a = curve?.Evaluate((int)GameController.Points) ?? 0f;
        var v = BodyVelocity;
        if (_isParachuting)
        {
            // With a limit of 10, forward speed gains 10 per second up to 10, while vertical speed
            // loses 6.5 per second and is never left below -6.5, which makes the descent gentle.
            if (a > v.X)
                v.X += a * dt;
            var b = -0.65f * a;
            if (v.Y > -a)
                v.Y += b * dt;
            if (v.X > a)
                v.X = a;
            if (v.Y < b)
                v.Y = b;
        }
        else
        {
            // Without the parachute only the upper side is capped, so falling speed is not limited
            // here.
            v.X = MathF.Min(v.X, a);
            v.Y = MathF.Min(v.Y, a);
        }
        BodyVelocity = v;
    }

    private void OpenParachute()
    {
        _isParachuteOpening = true;
        if (_parachute is not null)
        {
            _parachute.GetComponent<Animator>()?.SetBool("IsOpen", true);
            if (_parachute.GetComponent<AudioSource>() is { } audio)
                audio.Enabled = true;
        }
        // The parachute counts as open only after 0.2 seconds. The stored pointer lets
        // CloseParachute cancel that, and the cached delegate avoids creating a new one per
        // opening.
        DelayedCalls.AfterSeconds(ref _parachutePointer, 0.2f, _parachuteOpened ??= ParachuteOpened);
    }

    private Action? _parachuteOpened;

    private void ParachuteOpened()
    {
        _isParachuteOpening = false;
        _isParachuting = true;
        IsDashing = false;
    }

    private void CloseParachute()
    {
        // The pending call has to be stopped first, or ParachuteOpened would mark a closed
        // parachute as open and cut off a dash.
        DelayedCalls.Stop(ref _parachutePointer);
        _isParachuteOpening = false;
        _isParachuting = false;
        if (_parachute is not null)
        {
            if (_parachute.GetComponent<AudioSource>() is { } audio)
                audio.Enabled = false;
            _parachute.GetComponent<Animator>()?.SetBool("IsOpen", false);
        }
    }

    private void PlaySnowTrail()
    {
        // The flag keeps repeated calls from restarting a running trail; StepDownhill stops it
        // once the hero is practically at rest.
        if (!Sliding || _isSnowTrailEmiting || SnowTrail is null)
            return;
        SnowTrail.Play();
        if (SnowTrail.GetComponent<AudioSource>() is { } audio)
            audio.Enabled = true;
        _isSnowTrailEmiting = true;
    }

    private void StopSnowTrail()
    {
        _isSnowTrailEmiting = false;
        if (SnowTrail is null)
            return;
        SnowTrail.Stop();
        if (SnowTrail.GetComponent<AudioSource>() is { } audio)
            audio.Enabled = false;
    }
}
