using Korvane.Engine;
using Korvane.UI;

namespace Korvane.Level;

/// <summary>
/// The rescue trigger of a rescue block: the hero's entry saves the block's captive and walks the hero
/// through with the interface hidden; its exit brings the interface back and lets the captive go. It
/// runs once: afterwards its object stays inactive.
/// </summary>
public class FollowerSavingScript : Behaviour
{
    public const int ParticlesCount = 30;

    [Data] protected SceneObject? _capturedFollower;

    private bool _isSaved;

    /// <summary>The kind the level placed this block for; none for a block placed otherwise, which saves the phase's.</summary>
    public FollowerType? Captive { get; set; }
    private bool _isScreenHidden;
    private Action<CharacterController>? _onHeroDied;

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.Layer != (int)global::Layer.Player || _isSaved)
            return;
        if (Captive is { } captive)
            FollowersManager.Instance.Saving(captive);
        else
            FollowersManager.Instance.Saving(RescuedPhase(GameController.Phase));
        GameController.PlayerCharacter?.WalkForward();
        ScreensManager.CurrentScreen?.Hide(false, null);
        // A hero that dies on the way through must still see the revive offer and the game-over page.
        CharacterController.Died += _onHeroDied ??= OnHeroDied;
        _isScreenHidden = true;
        _isSaved = true;
    }

    // A follower missed in its own phase is rescued in the next one: it is that follower who is saved.
    private static int RescuedPhase(int phase)
    {
        foreach (var data in FollowersData.Data.Values)
            if (data.Phase == phase)
                return phase;
        return phase - 1;
    }

    protected override void OnTriggerEnd(Collider other)
    {
        // Leaving a trigger the hero never set off (it was inside when the block came) rescues nobody.
        if (other.SceneObject.Layer != (int)global::Layer.Player || !_isSaved || !SceneObject.ActiveSelf)
            return;
        BringScreenBack();
        if (_capturedFollower is not null)
            OnSaved(_capturedFollower);
        SceneObject.SetActive(false);
    }

    protected override void OnDisabled() => StopWatchingTheHero();

    private void OnHeroDied(CharacterController hero) => BringScreenBack();

    private void BringScreenBack()
    {
        if (_isScreenHidden)
            ScreensManager.CurrentScreen?.Show();
        _isScreenHidden = false;
        StopWatchingTheHero();
        GameController.PlayerCharacter?.StopWalking();
    }

    private void StopWatchingTheHero()
    {
        if (_onHeroDied is not null)
            CharacterController.Died -= _onHeroDied;
    }

    protected virtual void OnSaved(SceneObject follower)
    {
        ParticlesManager.Instance.WhiteParticles(follower.Transform.Position, ParticlesCount);
        SceneObject.Destroy(follower);
    }
}
