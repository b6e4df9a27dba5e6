/*
 * Alternates between two ways of moving: the Flyer trails the hero, and switching it off hands the
 * falcon to OnFrame, which drives it straight ahead. Moving out subscribes to hero dashes, which
 * either count down the cooldown or start a dive. A delayed call ends the dive by enabling the
 * Flyer again. Reset, arrival in Downhill and destruction remove the subscription.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;
using Korvane.UI;

namespace Korvane.Units.Followers;

/// <summary>
/// The falcon: flies beside the hero and, on the first dash after moving out and then every
/// (cooldown + 1)-th dash, dives forward for a moment, its talons hitting what it passes.
/// </summary>
public class Falcon : Follower
{
    [Data] private int _shotCooldown = 2;
    [Data] private float _attackTime = 0.5f;
    [Data] private float _attackSpeed = 14f;
    [Data] private AudioClip? _shotSound;
    [Data] private Flyer? _flyer;

    private int _cooldown;
    private DelayedCallHandle _delayedCall;
    private Action<CharacterController>? _onDashed;
    private Action? _endDive;
    private bool _subscribed;

    /// <summary>
    /// The Flyer's enabled flag is the dive state itself, so switching it off elsewhere would also
    /// send the falcon forward.
    /// </summary>
    public bool IsDiving => _flyer is not null && !_flyer.Enabled;

    public override void ResetPosition() => CachedTransform.Position = FollowerHome.NearHero(-2f, 0.5f);

    public override bool IsReusable => true;

    public override void ResetForRound()
    {
        _cooldown = 0;
        // Own state is undone before the base reset, which ends by setting the object's active
        // state again.
        Subscribe(false);
        EndDiveNow();
        base.ResetForRound();
    }

    public override void MoveOut()
    {
        base.MoveOut();
        Subscribe(true);
    }

    public override void CurrentWorldNameOnChanged(WorldName world)
    {
        base.CurrentWorldNameOnChanged(world);
        if (world == WorldName.Downhill)
            Subscribe(false);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (IsFollowing && ObjectExtensions.IsAlive(Owner) && IsDiving)
        {
            var position = CachedTransform.Position;
            // At the default 14 units per second for 0.5 seconds, a dive covers about 7 units.
            CachedTransform.Position = position with { X = position.X + _attackSpeed * Runtime!.Clock.DeltaTime };
        }
    }

    protected override void OnDisabled() => EndDiveNow();

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        Subscribe(false);
        DelayedCalls.Stop(ref _delayedCall);
    }

    private void Subscribe(bool on)
    {
        // Makes repeated calls harmless: a second MoveOut adds no second handler, which would
        // count each dash twice.
        if (on == _subscribed)
            return;
        _subscribed = on;
        if (on)
            CharacterController.Dashed += _onDashed ??= OnHeroDashed;
        else if (_onDashed is not null)
            CharacterController.Dashed -= _onDashed;
    }

    private void OnHeroDashed(CharacterController hero)
    {
        if (!ReferenceEquals(hero, Owner))
            return;
        // With a cooldown of 2, dash 1 dives and sets 2, dashes 2 and 3 count down to 0, and dash
        // 4 dives again.
        if (_cooldown > 0)
        {
            _cooldown--;
            return;
        }
        _flyer?.Enabled = false;
        DelayedCalls.AfterSeconds(ref _delayedCall, _attackTime, _endDive ??= EndDiveNow);
        _cooldown = _shotCooldown;
        UiAudioManager.PlayOneShot(AudioSource, _shotSound);
    }

    /// <summary>
    /// Serves the timer, disabling and the reset alike, so it must work when no dive is under way.
    /// </summary>
    private void EndDiveNow()
    {
        DelayedCalls.Stop(ref _delayedCall);
        _flyer?.Enabled = true;
    }
}
