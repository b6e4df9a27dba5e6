/*
 * Shows one of several face objects at a time, driven by a delayed call that schedules itself
 * again after each step. Enabling the face starts that loop and disabling it stops it. The death
 * of the follower's owner stops the loop and shows the sad face, and a revival hides that face and
 * restarts the loop if the face is in play.
 */
using Korvane.Engine;

namespace Korvane.Units.Followers;

/// <summary>A follower's face: it changes between its usual look and a random expression, and is sad while its hero lies dead.</summary>
public class FaceEmotions : Behaviour
{
    public const float MinSwitchDelay = 1f;
    public const float MaxSwitchDelay = 3f;

    [Data] private SceneObject[] _customEmotions = [];
    [Data] private SceneObject? _sadness;
    [Data] private SceneObject? _default;

    private Follower? _follower;
    private DelayedCallHandle _switchEmotionDelayedCall;
    private readonly Action _step;
    private readonly Action<CharacterController> _onDied;
    private readonly Action<CharacterController> _onRevived;

    // Made with the copy: a follower first comes into play at a round's reset.
    public FaceEmotions()
    {
        _onDied = OnHeroDied;
        _onRevived = OnHeroRevived;
        _step = EmotionStep;
    }

    protected override void OnCreated()
    {
        _follower = GetComponentInParent<Follower>();
        CharacterController.Died += _onDied;
        CharacterController.Revived += _onRevived;
    }

    protected override void OnRenewed()
    {
        // Removing first prevents a second subscription, which would run the loop's step twice on
        // a revival.
        CharacterController.Died -= _onDied;
        CharacterController.Died += _onDied;
        CharacterController.Revived -= _onRevived;
        CharacterController.Revived += _onRevived;
    }

    protected override void OnEnabled() => EmotionStep();

    protected override void OnDisabled() => DelayedCalls.Stop(ref _switchEmotionDelayedCall);

    protected override void OnDestroyed()
    {
        CharacterController.Died -= _onDied;
        CharacterController.Revived -= _onRevived;
        DelayedCalls.Stop(ref _switchEmotionDelayedCall);
    }

    private void EmotionStep()
    {
        // The active state of the default face is the loop's memory: hidden means go back to it,
        // shown means pick an expression. Without a default face each step picks at random,
        // possibly the same one again.
        if (_default is not null && !_default.ActiveSelf)
        {
            foreach (var emotion in _customEmotions)
                emotion.SetActive(false);
            _default.SetActive(true);
        }
        else if (_customEmotions.Length > 0)
        {
            _default?.SetActive(false);
            foreach (var emotion in _customEmotions)
                emotion.SetActive(false);
            _customEmotions[GameRandom.Range(0, _customEmotions.Length)].SetActive(true);
        }
        // Scheduled even when no face changed, so the loop goes on with an empty expression list.
        // The wait is drawn anew, between 1 and 3 seconds.
        DelayedCalls.AfterSeconds(ref _switchEmotionDelayedCall, GameRandom.Range(MinSwitchDelay, MaxSwitchDelay), _step);
    }

    private void OnHeroDied(CharacterController hero)
    {
        // The event reports whichever hero died, so others than this follower's owner are ignored.
        if (_follower is null || !ReferenceEquals(_follower.Owner, hero))
            return;
        // Without this stop, a pending step would put another face over the sad one.
        DelayedCalls.Stop(ref _switchEmotionDelayedCall);
        foreach (var emotion in _customEmotions)
            emotion.SetActive(false);
        _default?.SetActive(false);
        _sadness?.SetActive(true);
    }

    private void OnHeroRevived(CharacterController hero)
    {
        _sadness?.SetActive(false);
        // A face out of play must not start the loop; OnEnabled does so when it returns. After a
        // death the default face is hidden, so this step brings it back first.
        if (SceneObject.ActiveInHierarchy && Enabled)
            EmotionStep();
    }
}
