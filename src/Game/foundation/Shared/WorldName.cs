/// <summary>
/// Numbers worlds from 0; ObjectiveWorldName orders Volcano and Summerland the other way round, so
/// convert by name.
/// </summary>
public enum WorldName
{
    Volcano = 0,
    Summerland = 1,
    Tropics = 2,
    Ghostland = 3,
    Downhill = 4,
    Jotunheim = 5,
    NightBalloonsParade = 6,
}
