using System.Numerics;
using Korvane.Engine;

namespace Korvane.Enviroment;

/// <summary>The day of one world: its parts in cycle order and how its stars drift.</summary>
public sealed class DayData : Behaviour
{
    [Data] private Vector2 _starsSpeed;
    [Data] private DayPartDescription[] _dayPartDescriptions = [];

    public Vector2 StarsSpeed => _starsSpeed;
    public DayPartDescription[] DayPartDescriptions => _dayPartDescriptions;

    /// <summary>Sets the editor values from code (tests, tools).</summary>
    internal void Configure(Vector2 starsSpeed, DayPartDescription[] parts)
    {
        _starsSpeed = starsSpeed;
        _dayPartDescriptions = parts;
    }
}
