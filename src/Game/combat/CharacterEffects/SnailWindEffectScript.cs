using Korvane.Engine;

namespace Assets.Scripts.Player.CharacterEffects;

/// <summary>Wind that blows harder as the round's points climb; it stops while the hero is down.</summary>
public class SnailWindEffectScript : Behaviour
{
    private const float MaxBonus = 70f;
    private const float MaxRate = 400f;

    [Data] public CharacterController? Player;
    [Data] private ParticleSystem? _particles;

    private float _curPoints;
    private float _prevPoints;
    private float _pointsBonus;
    private Action<CharacterController>? _onRevived;

    public float PointsBonus => _pointsBonus;

    // Subscribed for the whole life, not while enabled: the wind hides itself on death and must hear the revive.
    protected override void OnCreated() => CharacterController.Revived += _onRevived ??= OnRevived;

    protected override void OnDestroyed() => CharacterController.Revived -= _onRevived;

    protected override void OnFirstFrame() => _particles ??= SceneObject.GetComponent<ParticleSystem>();

    private void OnRevived(CharacterController hero)
    {
        if (hero == Player)
            SceneObject.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (Player.IsAlive() && Player!.IsDead)
            SceneObject.SetActive(false);
        _curPoints = GameController.Points;
        if (_curPoints > _prevPoints)
        {
            _pointsBonus += _curPoints - _prevPoints;
            _prevPoints = _curPoints;
        }
        if (_pointsBonus > 0f)
            _pointsBonus -= Runtime!.Clock.DeltaTime;
        _pointsBonus = MathF.Min(_pointsBonus, MaxBonus);
        if (_particles is not null)
            _particles.Emission.RateOverTime = _pointsBonus * MaxRate / MaxBonus;
    }
}
