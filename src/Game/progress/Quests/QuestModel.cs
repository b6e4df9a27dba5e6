/*
 * Ties a stored quest slot to its catalogue description and an objective handler. The constructor
 * restores the count and subscribes to the round events; the handler is active only between a
 * round's start and its finish. Achievements move Counter in memory, and ApplyProgress writes it
 * to the slot at the end of the round. Dispose or Clear must be called to let go of the static
 * round events, which otherwise keep the object alive.
 */
using Korvane.Engine;
using Korvane.Objectives.Handlers;

namespace Korvane.Objectives.Quests;

/// <summary>
/// The quest of one filled slot: it counts its objective during rounds and stores the count at the
/// end of each round, so progress survives restarts between rounds.
/// </summary>
public sealed class QuestModel : IDisposable
{
    public const string NoDataMessage = "Unable to get data for QuestId: ";
    public const string NoHandlerMessage = "Unable to create an objective handler for QuestId: ";

    private readonly GameData.Quests.DataElement _questData;
    private readonly IObjectiveHandler? _objectiveHandler;
    /// <summary>
    /// The subscribed delegates are kept so that Dispose removes the same ones.
    /// </summary>
    private readonly Action? _onAchieved;
    private readonly Action? _onRoundStarted;
    private readonly Action? _onRoundFinished;

    public QuestModel(GameData.Quests.DataElement questData)
    {
        _questData = questData;
        var id = questData.Id;
        Description = QuestsDescriptions.GetDescription(id);
        // Both early returns leave nothing subscribed, and Dispose then does nothing because the
        // handler is null.
        if (Description is null)
        {
            Log.Error(NoDataMessage + id);
            return;
        }
        _objectiveHandler = ObjectiveHandlersFactory.Create(Description);
        if (_objectiveHandler is null)
        {
            Log.Error(NoHandlerMessage + id);
            return;
        }
        Counter = new SecureInt32(questData.ProgressCounter);
        ApplyProgress();
        _objectiveHandler.ObjectiveAchieved += _onAchieved = OnObjectiveAchieved;
        GameController.RoundStarted += _onRoundStarted = OnRoundStarted;
        GameController.RoundFinished += _onRoundFinished = OnRoundFinished;
    }

    public QuestData? Description { get; }

    public SecureInt32 Counter { get; private set; }

    public bool IsComplete { get; private set; }

    /// <summary>The counter moved since the player last looked.</summary>
    public bool IsUpdated { get; set; }

    /// <summary>The slot this quest fills.</summary>
    public int SlotIndex => _questData.Index;

    /// <summary>Raised once, when a round's count first reaches the requirement.</summary>
    public static event Action<QuestModel>? Completed;

    public void ApplyProgress()
    {
        if (Description is null)
            return;
        // A stored count of 7 for a requirement of 5 becomes 5, and the quest is complete without
        // Completed being raised.
        Counter = new SecureInt32(Math.Min((int)Counter, Description.RequiredCounterValue));
        _questData.ProgressCounter = Counter;
        if (Counter >= Description.RequiredCounterValue)
            IsComplete = true;
    }

    public void PurchaseQuest()
    {
        if (Description is null)
            return;
        // Fills the counter and stores it at once, without raising Completed.
        Counter = new SecureInt32(Description.RequiredCounterValue);
        ApplyProgress();
    }

    public void Clear()
    {
        // Disposing also drops the round-end handler, which would otherwise write Counter back
        // over the -1.
        _questData.ProgressCounter = -1;
        Dispose();
    }

    public void Dispose()
    {
        if (_objectiveHandler is null)
            return;
        _objectiveHandler.Activate(false);
        _objectiveHandler.ObjectiveAchieved -= _onAchieved;
        GameController.RoundStarted -= _onRoundStarted;
        GameController.RoundFinished -= _onRoundFinished;
    }

    private void OnRoundStarted()
    {
        IsUpdated = false;
        _objectiveHandler?.Activate(true);
    }

    private void OnObjectiveAchieved()
    {
        var required = Description!.RequiredCounterValue;
        // With a requirement of 3, the step from 2 to 3 raises Completed; the next achievement
        // gives 3 again and returns below, so it is not raised twice.
        var next = Math.Min((int)Counter + 1, required);
        if (next == (int)Counter)
            return;
        IsUpdated = true;
        Counter = new SecureInt32(next);
        // IsComplete is set in ApplyProgress, not here, so a subscriber can still read it as false
        // during the round.
        if (next == required)
            Completed?.Invoke(this);
    }

    private void OnRoundFinished()
    {
        _objectiveHandler?.Activate(false);
        ApplyProgress();
    }
}
