using Korvane.Engine;

namespace Korvane.Player.Bonuses;

/// <summary>
/// A bonus attached to the hero. The timed kind lasts its duration and then goes; what it does
/// meanwhile comes from the other components of its template.
/// </summary>
public class Bonus : Behaviour
{
    public const string TimedBonusMessage = "Bonus";

    [Data] private float _duration = 10f;
    [Data] private BonusType _bonusType;
    private DelayedCallHandle _durationDelayedCall;
    private Action? _expire;

    // Set by the shield, which needs to find its hero again.
    protected CharacterController? _character;

    public BonusType BonusType => _bonusType;

    public virtual void Initialize(CharacterController character)
    {
        if (!character.ActiveBonuses.Contains(this))
            character.ActiveBonuses.Add(this);
        _character = character;
        DelayedCalls.AfterSeconds(ref _durationDelayedCall, _duration, _expire ??= Expire);
        Log.Info(TimedBonusMessage);
    }

    public virtual void Use()
    {
    }

    protected override void OnDestroyed() => DelayedCalls.Stop(ref _durationDelayedCall);

    private void Expire()
    {
        _character?.ActiveBonuses.Remove(this);
        SceneObject.Destroy(SceneObject);
    }
}
