using Korvane.Engine;
using Korvane.Enviroment;

/// <summary>Where a torchlight stands, its scale, and the parts of the day in which it burns.</summary>
public class TorchlightData : SimplePoolableObjectData
{
    [Data] private List<DayPartName> _activeDayPartNames = [];

    public IReadOnlyList<DayPartName> ActiveDayPartNames => _activeDayPartNames;
}
