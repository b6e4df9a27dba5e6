/*
 * A touch of a monster starts the scythe's animation, a sound and a cooldown, and further touches
 * are ignored until the delayed call clears the flag. No damage is dealt here. The flag and the
 * timer belong together: whatever stops the timer while the reaper lives on must also clear the
 * flag.
 */
using Korvane.Engine;
using Korvane.UI;
using Korvane.Units.Monsters;

namespace Korvane.Units.Followers;

/// <summary>The reaper: floats above the hero and swings its scythe at monsters it touches, at most once per cooldown.</summary>
public class Reappy : TeleportingFollower
{
    /// <summary>
    /// Used as a threshold, not as the chance itself: a draw of 95 plays "Critical", a draw of 92
    /// plays "Use".
    /// </summary>
    public const int CriticalHitChance = 92;

    [Data] private SceneObject? _scythe;
    [Data] private AudioClip? _scytheEquipSound;
    [Data] private float _cooldown = 0.8f;

    private bool _isCoolingDown;
    private DelayedCallHandle _delayedCall;
    private Action? _cooled;

    public bool IsCoolingDown => _isCoolingDown;

    public override void ResetPosition() => CachedTransform.Position = FollowerHome.NearHero(1.15f, 3f);

    public override bool IsReusable => true;

    public override void ResetForRound()
    {
        // A timer left from the last round could otherwise cut short the first cooldown of the new
        // one.
        DelayedCalls.Stop(ref _delayedCall);
        _isCoolingDown = false;
        base.ResetForRound();
    }

    protected override void OnTriggerBegin(Collider other) => TrySwing(other);

    protected override void OnDisabled()
    {
        DelayedCalls.Stop(ref _delayedCall);
        // With its timer stopped nothing else would clear the flag on return, and the reaper would
        // not swing again before a round reset.
        _isCoolingDown = false;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        DelayedCalls.Stop(ref _delayedCall);
    }

    private void TrySwing(Collider other)
    {
        if (_isCoolingDown || (other.SceneObject.Layer != (int)global::Layer.Monster && other.SceneObject.Layer != (int)global::Layer.MonsterSkeleton))
            return;
        if (other.SceneObject.GetComponent<Monster>() is null)
            return;
        _isCoolingDown = true;
        _scythe?.GetComponent<Animator>()?.Play(GameRandom.Range(0, 100) > CriticalHitChance ? "Critical" : "Use");
        DelayedCalls.AfterSeconds(ref _delayedCall, _cooldown, _cooled ??= Cooled);
        UiAudioManager.PlayOneShot(AudioSource, _scytheEquipSound);
    }

    private void Cooled() => _isCoolingDown = false;
}
