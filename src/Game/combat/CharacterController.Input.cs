/*
 * Turns gesture callbacks into flags and starting values that OnPhysicsStep acts on in its next
 * run. Handlers clear the flags of competing motions and zero the shared _curDashTime and
 * _dashSpeed before setting their own, since the physics step runs the first active state it
 * finds. _isScrollCast marks the two-finger hover and outranks the other motions there, so a
 * handler that wants movement has to clear it. _isDoubleJumped and _ballisted limit the up-swipe
 * and the launch until a landing or DecreaseDashSeries re-arms them.
 */
using Korvane.UI;
using System.Numerics;
using Assets.Scripts.Player.Characters;
using Assets.Scripts.Services.HapticFeedback;
using Korvane.Engine;

// Touch gestures become movement: a touch dashes, swipes dash up, drop or dash back, a forward swipe
// casts the ready spell, and two fingers hover the hero while the player aims its launch.
public partial class CharacterController
{
    private const float MaxAimAngle = 120f;

    private bool IsGameRunning => GameController.isGameStarted;

    private bool TouchesIgnored => IsDead || !IsGameRunning || _moving || IsJustStanding;

    private void OnTouchStarted(bool isOverUI)
    {
        if (isOverUI || TouchesIgnored)
            return;
        _isTouching = true;
        _touchTimer = 0f;
        Dash();
        _isSwipedBack = false;
    }

    private void OnTouchFinished()
    {
        // Cleared before the guard, so a touch that ends after death or during a scripted walk
        // does not stay counted as held.
        _isTouching = false;
        _charge = false;
        if (TouchesIgnored)
            return;
        // Closing also covers a parachute that is still opening, because CloseParachute stops the
        // pending delayed call.
        if (Sliding && (_isParachuting || _isParachuteOpening))
            CloseParachute();
        _isDoubleTouch = false;
        _isScrollCast = false;
    }

    private void OnSwipeForward()
    {
        if (_swipeIgnoreTimeout > 0f)
            return;
        if (ActiveSpell is { IsReady: true } && LevelController.CurrentWorldName.Value != WorldName.Downhill && IsGameRunning)
        {
            // Passing false releases the hover without BreakCast, which would otherwise interrupt
            // the spell that UseScroll is about to use.
            DeactivateSpell(false);
            UseScroll();
            return;
        }
        // A forward swipe out of the hover dashes. The flag has to be cleared afterwards, or the
        // physics step would keep zeroing the velocity and never reach the dash.
        if (_isScrollCast)
            Dash();
        _isScrollCast = false;
    }

    public void UseScroll()
    {
        if (ActiveSpell is not { IsReady: true } spell)
            return;
        SpellUsed?.Invoke(this, spell);
        spell.Use();
    }

    public void DeactivateSpell(bool breakCast)
    {
        if (!_isScrollCast)
            return;
        _isScrollCast = false;
        if (breakCast)
            ActiveSpell?.BreakCast();
    }

    private void OnSwipeBackward()
    {
        // _isSwipedBack allows one back dash until a new touch or a resumed hover clears it.
        // Without a previous block the swipe does nothing.
        if (_bumping || _isSwipedBack || LevelController.Instance.PreviousBlock is null || !IsGameRunning || _swipeIgnoreTimeout > 0f)
            return;
        _vertDashing = false;
        _curDashTime = 0f;
        _dashSpeed = 0f;
        IsDashing = false;
        _isSwipedBack = true;
        IsBallistic = false;
        Back();
        _isScrollCast = false;
    }

    public void Back()
    {
        _isBackDashing = true;
        IsBallistic = false;
        BodyVelocity = Vector2.Zero;
    }

    private bool InDownhill => LevelController.CurrentWorldName.Value == WorldName.Downhill;

    private void OnSwipeUp()
    {
        if (_vertDashing || _isDoubleJumped || !IsGameRunning || _swipeIgnoreTimeout > 0f)
            return;
        // Outside Downhill the velocity is zeroed before _prevSpeed is saved, so no old momentum
        // returns after the dash. In Downhill it is zeroed only after saving, so StepVertDash can
        // hand the horizontal speed back.
        if (!InDownhill)
            BodyVelocity = Vector2.Zero;
        _curDashTime = 0f;
        _dashSpeed = 0f;
        _isDoubleJumped = true;
        _drop = false;
        IsDashing = false;
        _vertDashing = true;
        _isBackDashing = false;
        if (_prevSpeed.LengthSquared() == 0f)
            _prevSpeed = BodyVelocity;
        if (InDownhill)
            BodyVelocity = Vector2.Zero;
        // Leaving the ground counts as a jump for listeners and resets the dash series, but the
        // switch to _jumping waits for TakeOff at the end of StepVertDash.
        if (_pushing && !_jumping)
        {
            PlayJumpSound();
            ParticlesManager.Instance.ChragedJump(Transform.Position, 10);
            _dashSeriesCount = 0;
            Jumped?.Invoke(this);
        }
        if (_charge)
            ParticlesManager.Instance.ChragedJump(Transform.Position, 10);
        _isScrollCast = false;
    }

    private void OnSwipeDown()
    {
        if (_isGrounded || !IsGameRunning || _drop || _swipeIgnoreTimeout > 0f)
            return;
        if (!InDownhill)
            BodyVelocity = Vector2.Zero;
        _curDashTime = 0f;
        _dashSpeed = 0f;
        IsDashing = false;
        _vertDashing = false;
        _isBackDashing = false;
        if (_prevSpeed.LengthSquared() == 0f)
            _prevSpeed = BodyVelocity;
        if (InDownhill)
            BodyVelocity = Vector2.Zero;
        _drop = true;
        _isScrollCast = false;
    }

    private void OnTwinTouchStarted()
    {
        IsDashing = false;
        _curDashTime = 0f;
        _dashSpeed = 0f;
        _timeAfterDash = 0f;
        _isScrollCast = true;
        // While this stays set, the physics step turns _isScrollCast back on once no other motion
        // is active, so the hover resumes.
        _isDoubleTouch = true;
        IsBallistic = false;
    }

    private void OnTwinTouchUpdated(Vector2 deltaPosition1, Vector2 deltaPosition2)
    {
        if (_ballisted || ComboComponent.Points.Value == 0)
            return;
        // The finger that moved further decides the aim.
        var aim = deltaPosition2.LengthSquared() > deltaPosition1.LengthSquared() ? deltaPosition2 : deltaPosition1;
        _swipeVector = aim;
        HapticFeedbackManager.ImpactLightHapticFeedback();
        var angle = MathF.Atan2(aim.Y, aim.X) * (180f / MathF.PI);
        // Zero degrees is forward and 90 is up. An aim of (-1, 1) gives 135, outside the range, so
        // the arrow hides and the zeroed vector keeps the finish from launching.
        if (angle > -MaxAimAngle && angle < MaxAimAngle)
        {
            if (_launchArrowTransform is not null)
            {
                _launchArrowTransform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (angle - 90f) * (MathF.PI / 180f));
                _launchArrowTransform.SceneObject.SetActive(true);
            }
        }
        else
        {
            HideLaunchArrow();
            _swipeVector = Vector2.Zero;
        }
        if (Runtime is not null)
            Runtime.Clock.TimeScale = CommonCharactersParameters.TimeslowTimescaleOnTwinTouch;
        _aimSlowedTime = true;
    }

    /// <summary>
    /// Lifting the fingers always takes the aim down (arrow hidden, time back to normal if the aim slowed
    /// it), even when the combo ran out meanwhile; only a living hero in a running round is launched.
    /// </summary>
    private void OnTwinTouchFinished()
    {
        HideLaunchArrow();
        if (_aimSlowedTime)
        {
            _aimSlowedTime = false;
            if (Runtime is not null)
                Runtime.Clock.TimeScale = 1f;
        }
        if (ComboComponent.Points.Value == 0 || _ballisted || IsDead || !IsGameRunning)
            return;
        if (_swipeVector.LengthSquared() < 1f)
            return;
        // Swipes reported just after the fingers lift are ignored for this long, so they cannot
        // cancel the launch.
        _swipeIgnoreTimeout = CommonCharactersParameters.SwipeIgnoreDuration;
        _isDoubleTouch = false;
        _isDoubleJumped = true;
        _isScrollCast = false;
        BodyVelocity = Vector2.Zero;
        var n = Vector2.Normalize(_swipeVector);
        var c = CommonCharactersParameters.BallisticComboEffectCurve.Evaluate(ComboComponent.Points.Value);
        // The vertical part is weaker: an aim of (3, 4) normalizes to (0.6, 0.8), and with a curve
        // value of 1 the force is (60, 60).
        AddForce(new Vector2(n.X * 100f * c, n.Y * 75f * c));
        IsBallistic = true;
        _ballisted = true;
        _swipeVector = Vector2.Zero;
        HapticFeedbackManager.ImpactHeavyHapticFeedback();
    }

    private void HideLaunchArrow()
    {
        if (_launchArrowTransform is not null && _launchArrowTransform.SceneObject.ActiveSelf)
            _launchArrowTransform.SceneObject.SetActive(false);
    }
}
