using Korvane.Engine;

namespace Korvane.Game;

/// <summary>One reception's rules: the running total that pays its chest, the chest, the bonus and the wait after a chest.</summary>
public class RabbitsReceptionData
{
    [Data] private int _id;
    [Data] private int _maxRabbitsCount = 10;
    [Data] private LockedChestRarity _mainChestReward;
    [Data] private int _bonusRewardRabbitsCount = 3;
    [Data] private Entity[] _bonusRewards = [];
    [Data] private SerializableTimeSpan _nextRewardDelay = new();

    public RabbitsReceptionData()
    {
    }

    /// <summary>A row made in code (tests).</summary>
    public RabbitsReceptionData(int id, int maxRabbitsCount, LockedChestRarity mainChestReward, int bonusRewardRabbitsCount, Entity[] bonusRewards, TimeSpan nextRewardDelay)
    {
        _id = id;
        _maxRabbitsCount = maxRabbitsCount;
        _mainChestReward = mainChestReward;
        _bonusRewardRabbitsCount = bonusRewardRabbitsCount;
        _bonusRewards = bonusRewards;
        _nextRewardDelay = nextRewardDelay;
    }

    public int Id => _id;
    public int MaxRabbitsCount => _maxRabbitsCount;
    public LockedChestRarity MainChestReward => _mainChestReward;
    public int BonusRewardRabbitsCount => _bonusRewardRabbitsCount;
    public Entity[] BonusRewards => _bonusRewards;
    public TimeSpan NextRewardDelay => _nextRewardDelay;
}
