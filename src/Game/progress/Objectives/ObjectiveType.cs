/*
 * Numbers the objective kinds; ObjectiveHandlersFactory has no builder for the two Unused ones.
 */
namespace Korvane.Objectives;

public enum ObjectiveType
{
    CompleteCombo = 0,
    UnusedCompleteWorld = 1,
    Destroy = 2,
    FindChest = 3,
    UnusedPlayRoulette = 4,
    Dash = 5,
}
