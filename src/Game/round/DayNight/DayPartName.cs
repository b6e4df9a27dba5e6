namespace Korvane.Enviroment;

/// <summary>The parts of the day, in the order the cycle of a five-part world runs through them.</summary>
public enum DayPartName
{
    Sunrise = 0,
    Noon = 1,
    Sunset = 2,
    Evening = 3,
    Night = 4,
}
