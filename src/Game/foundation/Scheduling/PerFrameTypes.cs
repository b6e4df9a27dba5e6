using Korvane.Enviroment;
using Korvane.Objectives.Tournaments;

namespace Korvane.Game;

/// <summary>The game's types whose per-frame methods are compiled ahead (a test keeps the list whole).</summary>
public static class PerFrameTypes
{
    public static readonly Type[] All =
    [
        typeof(Cloud), typeof(BackgroundObject), typeof(CameraMover), typeof(GameController), typeof(TournamentManager),
        typeof(DayNightController), typeof(AutoPlayer),
    ];
}
