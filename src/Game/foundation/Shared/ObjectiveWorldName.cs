/// <summary>
/// Worlds as combinable bits; Any, 254, is their sum and must include each new one.
/// </summary>
[Flags]
public enum ObjectiveWorldName
{
    Undefined = 0,
    Summerland = 2,
    Volcano = 4,
    Tropics = 8,
    Ghostland = 16,
    Downhill = 32,
    Jotunheim = 64,
    BalloonsParade = 128,
    Any = 254,
}
