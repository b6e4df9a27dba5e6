namespace Korvane.Units.Monsters;

/// <summary>
/// A shield that blocks every blow but bombs and spells, held up for every jump of the monster's
/// series but the fourth, when the monster is open.
/// </summary>
public class MonsterShield : MonsterItem
{
    public const int InactiveShieldPhaseIndex = 3;

    private Action<JumpingMonster, int>? _onJumpPhaseChanged;

    public bool IsActive { get; private set; } = true;

    protected override void OnCreated() => JumpingMonster.JumpPhaseChanged += _onJumpPhaseChanged ??= OnJumpPhaseChanged;

    protected override void OnDestroyed()
    {
        if (_onJumpPhaseChanged is not null)
            JumpingMonster.JumpPhaseChanged -= _onJumpPhaseChanged;
    }

    /// <summary>A reused monster starts with its shield up.</summary>
    public override void ResetObject()
    {
        base.ResetObject();
        IsActive = true;
    }

    private void OnJumpPhaseChanged(JumpingMonster monster, int phase)
    {
        if (!ReferenceEquals(monster, Owner))
            return;
        IsActive = phase != InactiveShieldPhaseIndex;
        SceneObject.SetActive(IsActive);
    }
}
