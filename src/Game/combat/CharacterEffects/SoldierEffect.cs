/*
 * Counts the monsters killed by one hero and moves through a table of ranks as the total reaches
 * their thresholds. Work happens only in MonsterOnDied, which swaps the badge sprite, plays the
 * promotion effect and switches rank effects. Kills are never reset here, and _rankData must be in
 * ascending order of threshold for the ranks to come at their own totals.
 */
using Korvane.Engine;
using Korvane.Units.Monsters;

namespace Assets.Scripts.Player.CharacterEffects;

/// <summary>A rank badge that its hero's kills promote, one rank per kill at most.</summary>
public class SoldierEffect : Behaviour
{
    [Data] private CharacterController? _characterController;
    [Data] private SpriteRenderer? _spriteRenderer;
    [Data] private ParticleSystem? _promotionEffect;
    [Data] private RankData[] _rankData = [];

    /// <summary>
    /// Index of the next rank to earn, which is also the number already earned; at the table's
    /// length no promotion is left.
    /// </summary>
    private int _currentRank;
    private int _killsCount;
    private Action<Monster, SceneObject?, DeathType>? _onMonsterDied;

    public int CurrentRank => _currentRank;

    protected override void OnCreated()
    {
        if (_characterController is null)
        {
            Log.Error("CharacterController not set!", this);
            // Without a hero nothing is subscribed, so the badge never changes.
            return;
        }
        Monster.Died += _onMonsterDied ??= MonsterOnDied;
    }

    protected override void OnDestroyed() => Monster.Died -= _onMonsterDied;

    private void MonsterOnDied(Monster monster, SceneObject? killer, DeathType deathType)
    {
        if (!_characterController.IsAlive() || killer != _characterController!.SceneObject)
            return;
        _killsCount++;
        // One test per kill means one rank at most: with thresholds 3 and 3, the third kill gives
        // the first rank and the fourth gives the second.
        if (_currentRank < 0 || _currentRank >= _rankData.Length || _rankData[_currentRank].KillsCount > _killsCount)
            return;
        var rank = _rankData[_currentRank];
        if (_spriteRenderer is not null)
            _spriteRenderer.Sprite = rank.Icon;
        _promotionEffect?.Play();
        // Effects at indexes 0 and 1 end up lit together; earning index 2 switches off 1, and
        // earning 3 switches off 2.
        rank.Effect?.SceneObject.SetActive(true);
        // The first rank's effect stays on for good.
        if (_currentRank >= 2)
            _rankData[_currentRank - 1].Effect?.SceneObject.SetActive(false);
        _currentRank++;
    }

    public sealed class RankData
    {
        [Data] private Sprite? _icon;
        /// <summary>
        /// A running total, not kills since the previous rank: 5 followed by 12 means seven more
        /// kills.
        /// </summary>
        [Data] private float _killsCount;
        [Data] private ParticleSystem? _effect;

        public RankData() { }

        public RankData(Sprite? icon, float killsCount, ParticleSystem? effect)
        {
            _icon = icon;
            _killsCount = killsCount;
            _effect = effect;
        }

        public Sprite? Icon => _icon;
        public float KillsCount => _killsCount;
        public ParticleSystem? Effect => _effect;
    }
}
