namespace Korvane.Objectives.Handlers;

/// <summary>Turns game events into one-shot achievement signals while active.</summary>
public interface IObjectiveHandler
{
    event Action? ObjectiveAchieved;

    void Activate(bool isActive);
}
