using Korvane.Engine;

/// <summary>The hero dives straight down; where it lands, two ghost axes cut to either side.</summary>
public sealed class DiveSpell : ActiveSpell
{
    public const float PassiveFinishDelay = 0.1f;
    public const float GhostAxeLifetime = 2f;

    [Data] private SceneObject? _collider;
    [Data] private Transform? _leftAxe;
    [Data] private Transform? _rightAxe;
    [Data] private Transform? _ghostAxe;
    private DelayedCallHandle _delayedCall;
    private Action? _finish;

    public override SpellType SpellType => SpellType.Dive;

    public override bool IsDive => true;

    public override float CastObjectDeactivationTimeout => 0f;

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        DelayedCalls.Stop(ref _delayedCall);
    }

    // Kept over a reset: its ghost axes are the runtime's to keep, and its finish waits no more.
    public override void ResetForRound()
    {
        DelayedCalls.Stop(ref _delayedCall);
        base.ResetForRound();
    }

    public override void Use()
    {
        base.Use();
        Owner?.Dive();
    }

    public override void Activate()
    {
        base.Activate();
        Korvane.UI.UiAudioManager.Play(AudioSource);
        _collider?.SetActive(true);
    }

    public override void PassiveUse()
    {
        base.PassiveUse();
        DelayedCalls.AfterSeconds(ref _delayedCall, PassiveFinishDelay, _finish ??= Finish);
    }

    public override void Finish()
    {
        base.Finish();
        GameplayCamera.Shake();
        _collider?.SetActive(false);
        if (_ghostAxe is not null)
        {
            if (_leftAxe is not null)
                GhostAxe(_leftAxe, System.Numerics.Quaternion.Inverse(_ghostAxe.Rotation));
            if (_rightAxe is not null)
                GhostAxe(_rightAxe, _ghostAxe.Rotation);
        }
        RestoreReadiness();
    }

    private void GhostAxe(Transform at, System.Numerics.Quaternion rotation)
    {
        var axe = SceneObject.Instantiate(_ghostAxe!.SceneObject, at.Position, rotation);
        axe.Transform.LocalScale = at.LocalScale;
        // Kept for the next dive's: placed again it comes in as a new copy would.
        Runtime!.DestroyForReuse(axe, GhostAxeLifetime);
    }
}
