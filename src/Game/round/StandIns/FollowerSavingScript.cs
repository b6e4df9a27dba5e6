using Korvane.Engine;
using Korvane.UI;

namespace Korvane.Level;

/// <summary>
/// Stand-in for the rescue trigger until the rescue blocks' scripts are built: the hero's entry books
/// the rescue of the phase's follower and walks the hero through with the interface hidden; its exit
/// brings the interface back and lets the captive go.
/// </summary>
public class FollowerSavingScript : Behaviour
{
    public const int ParticlesCount = 30;

    [Data] protected SceneObject? _capturedFollower;

    private bool _isSaved;

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.Layer != (int)global::Layer.Player || _isSaved)
            return;
        FollowersManager.Instance.Saving(GameController.Phase);
        GameController.PlayerCharacter?.WalkForward();
        ScreensManager.CurrentScreen?.Hide(false, null);
        _isSaved = true;
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (other.SceneObject.Layer != (int)global::Layer.Player)
            return;
        ScreensManager.CurrentScreen?.Show();
        GameController.PlayerCharacter?.StopWalking();
        if (_capturedFollower is not null)
            OnSaved(_capturedFollower);
        SceneObject.SetActive(false);
    }

    protected virtual void OnSaved(SceneObject follower)
    {
        ParticlesManager.Instance.WhiteParticles(follower.Transform.Position, ParticlesCount);
        SceneObject.Destroy(follower);
    }
}
