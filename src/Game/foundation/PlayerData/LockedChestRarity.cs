/// <summary>
/// Names the locked chest kinds; chest slots store them, so keep existing values.
/// </summary>
public enum LockedChestRarity
{
    Common = 0,
    Rare = 1,
    Epic = 2,
    Tutorial = 3,
    Tropical = 4,
    Ghost = 5,
    Winter = 6,
    Jotunheim = 7,
    Tournament = 8,
    RabbitEpic = 9,
}
