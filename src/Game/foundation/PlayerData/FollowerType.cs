/// <summary>
/// Follower kinds; their numbers and names both go into stored data.
/// </summary>
public enum FollowerType
{
    Princess = 0,
    Falcon = 1,
    Elf = 2,
    Fay = 3,
    Wizard = 4,
    AirBaloon = 5,
    Angel = 6,
    PirateMonkey = 7,
    Reappy = 8,
    Vikings = 9,
    MortalViking = 10,
}
