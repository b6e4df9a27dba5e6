using Korvane.Engine;
using Korvane.Units.Followers;

namespace Korvane.Level;

/// <summary>
/// Stand-in for the princess's rescue trigger until the rescue blocks' scripts are built: she is glad
/// instead of vanishing, and one saved before goes home two seconds later. The first rescue's finale
/// comes with the real script.
/// </summary>
public class PrincessSavingScript : FollowerSavingScript
{
    public const float TeleportHomeDelay = 2f;

    private bool _wasSaved;
    private CapturedPrincess? _princess;
    private DelayedCallHandle _homeCall;
    private Action? _home;

    protected override void OnCreated() => _wasSaved = GameData.Followers.GetWasFollowerSaved(FollowerType.Princess);

    protected override void OnDestroyed() => DelayedCalls.Stop(ref _homeCall);

    protected override void OnSaved(SceneObject follower)
    {
        _princess = follower.GetComponent<CapturedPrincess>();
        _princess?.Saved();
        if (_wasSaved)
            DelayedCalls.AfterSeconds(ref _homeCall, TeleportHomeDelay, _home ??= TeleportHome);
    }

    private void TeleportHome()
    {
        if (_princess.IsAlive())
            _princess!.TeleportHome();
    }
}
