using Korvane.Engine;

namespace Korvane.Objectives.Quests;

/// <summary>
/// The daily quest slots: fills each empty slot once its waiting time has passed, keeps one model per
/// filled slot, and renews, completes and finalizes slots for the quests screen.
/// </summary>
public sealed class QuestsManager : SceneSingleton<QuestsManager>
{
    public const string NullModelMessage = "Unexpected situation: quest model for quest with index '{0}' is null!";

    private static readonly System.Text.CompositeFormat NullModelFormat = System.Text.CompositeFormat.Parse(NullModelMessage);
    private static readonly List<QuestModel?> _questsModels = [];
    private static bool _isInitialized;
    // The live manager's settings, kept where the player data and the screens read them without one.
    private static int _slotsCount = 3;
    private static int _requiredSessions = int.MaxValue;
    private static float _renewSeconds;

    [Data] private int _maxQuestsCount = 3;
    [Data] private int _requiredSessionNumber = 2;
    /// <summary>Seconds between taking a quest's reward and the next quest in that slot.</summary>
    [Data] private float _questsRenewTime = 14400f;

    // A slot whose draw found nothing waits for the next round end or renew time instead of every frame.
    private readonly bool[] _drawFailed = new bool[3];
    private Action? _onRoundStarted;
    private Action? _onRoundFinished;
    private Action? _onReset;
    private bool _waitsForRoundEnd;
    private bool _isPrimary;

    public static bool AreQuestsAvailable => GameSettings.GameSessionsAmount >= _requiredSessions;

    public static int MaxQuestsCount
    {
        get => Math.Min(_slotsCount, GameData.Quests.Data.Length);
        internal set => _slotsCount = value;
    }

    /// <summary>One entry per slot; null while the slot waits for its next quest.</summary>
    public static List<QuestModel?> QuestsModels => _questsModels;

    public static TimeSpan QuestsRenewTime => TimeSpan.FromSeconds(_renewSeconds);

    internal static void ResetState()
    {
        _isInitialized = false;
        _questsModels.Clear();
        _slotsCount = 3;
        _requiredSessions = int.MaxValue;
        _renewSeconds = 0f;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        if (!ReferenceEquals(Instance, this))
            return;
        _isPrimary = true;
        _isInitialized = false;
        _slotsCount = _maxQuestsCount;
        _requiredSessions = _requiredSessionNumber;
        _renewSeconds = _questsRenewTime;
        if (AreQuestsAvailable)
        {
            Initialize();
            return;
        }
        // The first quests are set up at the end of the round in which they unlock: the slots' records
        // and the handlers' tables are made now.
        _ = GameData.Quests.Data;
        Objectives.Handlers.ObjectiveHandlersFactory.MakeTablesAhead();
        GameController.RoundStarted += _onRoundStarted ??= OnRoundStarted;
        GameController.Reset += _onReset ??= OnReset;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        GameController.RoundStarted -= _onRoundStarted;
        GameController.RoundFinished -= _onRoundFinished;
        GameController.Reset -= _onReset;
        if (!_isPrimary)
            return;
        foreach (var model in _questsModels)
            model?.Dispose();
        _questsModels.Clear();
        _isInitialized = false;
    }

    private void OnRoundStarted()
    {
        if (!AreQuestsAvailable)
            return;
        GameController.RoundStarted -= _onRoundStarted;
        GameData.Quests.Data[0].Id = QuestsDescriptions.GetTutorialQuestId;
        if (!GameController.isGameStarted)
        {
            Initialize();
            return;
        }
        _waitsForRoundEnd = true;
        GameController.RoundFinished += _onRoundFinished ??= OnRoundFinished;
    }

    private void OnRoundFinished()
    {
        if (_waitsForRoundEnd)
        {
            _waitsForRoundEnd = false;
            Initialize();
        }
        Array.Clear(_drawFailed);
    }

    private void OnReset()
    {
        if (!AreQuestsAvailable)
            return;
        GameController.Reset -= _onReset;
        if (!_isInitialized)
            Initialize();
    }

    private void Initialize()
    {
        var slots = GameData.Quests.Data;
        if (!GameData.Tutorial.IsQuestsTutorialComplete && slots[0].Id == -1)
            slots[0].Id = QuestsDescriptions.GetTutorialQuestId;
        foreach (var model in _questsModels)
            model?.Dispose();
        _questsModels.Clear();
        var now = UnbiasedTime.UtcNow;
        for (var i = 0; i < MaxQuestsCount; i++)
        {
            var slot = slots[i];
            if (slot.Id == -1 && now >= slot.NextQuestDateTime)
                Draw(slot);
            _questsModels.Add(slot.Id == -1 || QuestsDescriptions.Instance?[slot.Id] is null ? null : new QuestModel(slot));
        }
        _isInitialized = true;
        // Every round end gives a slot whose draw failed another try.
        GameController.RoundFinished -= _onRoundFinished;
        GameController.RoundFinished += _onRoundFinished ??= OnRoundFinished;
    }

    protected override void OnFrame()
    {
        if (!_isInitialized)
            return;
        var now = UnbiasedTime.UtcNow;
        var slots = GameData.Quests.Data;
        for (var i = 0; i < _questsModels.Count; i++)
        {
            if (_questsModels[i] is not null || _drawFailed[i] || now <= slots[i].NextQuestDateTime)
                continue;
            if (Draw(slots[i]))
                _questsModels[i] = new QuestModel(slots[i]);
        }
    }

    /// <summary>Stores a drawn quest in the slot (also none); false, once logged, when none could be drawn.</summary>
    private bool Draw(GameData.Quests.DataElement slot)
    {
        var id = QuestsDescriptions.GetRandomQuestId();
        slot.Id = id;
        _drawFailed[slot.Index] = id == -1;
        return id != -1;
    }

    /// <summary>Renews a slot now; true when a quest was drawn.</summary>
    public static bool Discard(int slotIndex)
    {
        var manager = Instance;
        var models = _questsModels;
        if (slotIndex < 0 || slotIndex >= models.Count)
            return false;
        models[slotIndex]?.Clear();
        var slot = GameData.Quests.Data[slotIndex];
        var id = QuestsDescriptions.GetRandomQuestId();
        PushNotifications.CancelQuestNotification(slotIndex);
        slot.Id = id;
        manager._drawFailed[slotIndex] = false;
        models[slotIndex] = id == -1 ? null : new QuestModel(slot);
        return id != -1;
    }

    /// <summary>Completes a slot's quest at once (it was paid for).</summary>
    public static void Purchase(int slotIndex)
    {
        if (ModelAt(slotIndex) is { } model)
            model.PurchaseQuest();
    }

    /// <summary>After the reward was taken: the slot waits for its next quest.</summary>
    public static void FinilizeQuest(int slotIndex)
    {
        if (ModelAt(slotIndex) is not { } model)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, NullModelFormat, slotIndex));
            return;
        }
        var manager = Instance;
        model.Clear();
        _questsModels[slotIndex] = null;
        var slot = GameData.Quests.Data[slotIndex];
        slot.Id = -1;
        slot.NextQuestDateTime = UnbiasedTime.UtcNow + QuestsRenewTime;
        manager._drawFailed[slotIndex] = false;
        PushNotifications.TryScheduleQuestNotification(slot);
    }

    public static void MarkModelsAsViewed()
    {
        foreach (var model in QuestsModels)
            if (model is not null)
                model.IsUpdated = false;
    }

    private static QuestModel? ModelAt(int slotIndex)
    {
        var models = QuestsModels;
        return slotIndex >= 0 && slotIndex < models.Count ? models[slotIndex] : null;
    }
}
