using System.Globalization;
using Analytics;
using Korvane.Engine;
using Korvane.Services.Ads;
using Korvane.UI;
using Korvane.UI.Windows;

namespace Korvane;

/// <summary>
/// Names the game's milestones and the rewarded-video funnel as analytics events and sends them to
/// <see cref="FlurryTracker"/>. The names are the design: fixed texts joined with a tag, a count or an
/// enumeration name.
/// </summary>
public static class StatisticsTracker
{
    // Tags that stand for a whole family of slots or indices: reported by their prefix alone.
    private static readonly string[] CollapsedTags = ["TestDriveCharacter", "ChestUnlockingStartNow", "ChestUnlockingFinishNow", "RenewQuest"];
    private static readonly int[] AdsCompletedMilestones = [1, 5, 10, 20, 50, 100];
    private static readonly int[] ScoreBands = [300, 250, 200, 150, 100, 75, 50, 20];
    private static readonly int[] GameNumMilestones = [50, 100, 500, 1000];

    private static bool _isInitialized;
    private static readonly Dictionary<string, string> _emptyDictionary = [];
    private static readonly HashSet<string> _frameTags = [];
    private static DelayedCallHandle _clearingDelayedCall;
    private static readonly Action ClearFrameTags = _frameTags.Clear;

    public static bool IsInitialized => _isInitialized;

    /// <summary>
    /// Subscribes every handler, once per run. The round controller's start-up calls it: the counters
    /// it listens to live in the player data, which needs the running game.
    /// </summary>
    public static void Initialize()
    {
        if (_isInitialized)
            return;
        _isInitialized = true;
        AdButtonComponent.Displayed += AdButtonComponentOnDisplayed;
        AdButtonComponent.Clicked += AdButtonComponentOnClicked;
        AdManager.AdFinished += AdManagerOnAdFinished;
        GameSettings.AdsCompleted.Changed += AdsCompletedOnChanged;
        GameController.CharacterReceived += GameControllerOnCharacterReceived;
        GameData.WorldHighscoreUpdated += GameDataOnWorldHighscoreUpdated;
        GameController.InitialTutorialFinished += GameControllerOnTutorialFinished;
        GameController.RoundFinished += GameControllerOnRoundFinished;
        RewardWindow.RewardReceived += RewardWindowOnRewardReceived;
    }

    private static void Unsubscribe()
    {
        AdButtonComponent.Displayed -= AdButtonComponentOnDisplayed;
        AdButtonComponent.Clicked -= AdButtonComponentOnClicked;
        AdManager.AdFinished -= AdManagerOnAdFinished;
        GameController.CharacterReceived -= GameControllerOnCharacterReceived;
        GameData.WorldHighscoreUpdated -= GameDataOnWorldHighscoreUpdated;
        GameController.InitialTutorialFinished -= GameControllerOnTutorialFinished;
        GameController.RoundFinished -= GameControllerOnRoundFinished;
        RewardWindow.RewardReceived -= RewardWindowOnRewardReceived;
    }

    public static void RegisterDesignEvent(string eventName) => Send(eventName);

    /// <summary>The ad tag as analytics reports it.</summary>
    public static string GetProcessedTag(string? adTag)
    {
        if (string.IsNullOrEmpty(adTag))
        {
            Log.Error("AdTag to null or empty string");
            return "";
        }
        if (adTag.StartsWith("TestDrivePack", StringComparison.Ordinal))
            return adTag + "_" + (ScreensManager.CurrentScreen?.ScreenName.ToString() ?? "");
        foreach (var collapsed in CollapsedTags)
            if (adTag.StartsWith(collapsed, StringComparison.Ordinal))
                return collapsed;
        if (adTag.StartsWith("Revive", StringComparison.Ordinal))
            return adTag + "_" + LevelController.CurrentWorldName.Value;
        return adTag;
    }

    /// <summary>The highest score band the value is strictly above, or null at 20 and below.</summary>
    public static int? ScoreBand(int highscore) => ScoreBandIndex(highscore) is var i and >= 0 ? ScoreBands[i] : null;

    // The highest band the score is past, -1 below them all.
    private static int ScoreBandIndex(int highscore)
    {
        for (var i = 0; i < ScoreBands.Length; i++)
            if (highscore > ScoreBands[i])
                return i;
        return -1;
    }

    // Sent at every new best past a band (often in a round's reset): the bands' events are named with the tracker.
    private static readonly string[] ScorePassedEvents = [.. ScoreBands.Select(static band => Number(band) + "_Score_Passed")];

    private static void AdButtonComponentOnDisplayed(string tag)
    {
        var processed = GetProcessedTag(tag);
        if (Array.IndexOf(CollapsedTags, processed) >= 0)
        {
            // Every slot of a family shows in the same frame: one event for all of them.
            if (!_frameTags.Add(processed))
                return;
            DelayedCalls.NextFrame(ref _clearingDelayedCall, ClearFrameTags);
        }
        Send("RV_BTN_Shown_" + processed);
    }

    private static void AdButtonComponentOnClicked(string tag) => Send("RV_BTN_Clicked_" + GetProcessedTag(tag));

    private static void AdManagerOnAdFinished(string? tag) => Send("RV_Watched_" + GetProcessedTag(tag));

    private static void AdsCompletedOnChanged(int count)
    {
        if (Array.IndexOf(AdsCompletedMilestones, count) >= 0)
            Send("AdsCompleted_" + Number(count));
    }

    private static void GameControllerOnCharacterReceived(string characterId, string source)
    {
        // Counted with the new helmet, whether or not it is stored yet when the event is raised.
        var collected = 0;
        var includesNew = false;
        foreach (var id in GameData.Characters.Collected)
        {
            collected++;
            includesNew |= id == characterId;
        }
        if (!includesNew)
            collected++;
        switch (collected)
        {
            case 2:
                Send("FirstArmor");
                break;
            case 3:
                Send("SecondArmor");
                break;
            case 10 or 20 or 30:
                Send(Number(collected) + "ArmorsCollected");
                break;
        }
    }

    private static void GameDataOnWorldHighscoreUpdated(WorldName world, int previousValue, int currentValue)
    {
        if (ScoreBandIndex(currentValue) is var i and >= 0)
            Send(ScorePassedEvents[i]);
    }

    private static void GameControllerOnTutorialFinished() => Send("Finish_Tutorial");

    private static void GameControllerOnRoundFinished()
    {
        if (!GameData.Tutorial.IsInitialTutorialComplete)
        {
            Send("Tutorial_restart");
            return;
        }
        var games = GameSettings.GameSessionsAmount;
        if (games <= 20 || Array.IndexOf(GameNumMilestones, games) >= 0)
            Send("GameNum_" + Number(games));
        Send(IsCameraPortrait() ? "Camera_portrait" : "Camera_landscape");
    }

    // Only the windows a player earns by watching or waiting report what they paid.
    private static void RewardWindowOnRewardReceived(Type window, List<RewardInformation> rewards)
    {
        if (window != typeof(AdRewardWindow) && window != typeof(KingsChestWindow) && window != typeof(QuestRewardWindow))
            return;
        foreach (var reward in rewards)
            Send(string.Format(CultureInfo.InvariantCulture, "Received {0} of {1}", reward.ResourceAmount, reward.ResourceType));
    }

    private static bool IsCameraPortrait() => GameplayCamera.Instance.IsPortrait;

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Send(string eventName) => FlurryTracker.Instance?.LogEvent(eventName);

    /// <summary>For a fresh run (a test): the handlers go, and the counters they listened to are made anew.</summary>
    internal static void ResetState()
    {
        if (_isInitialized)
            Unsubscribe();
        _isInitialized = false;
        _frameTags.Clear();
        _clearingDelayedCall = default;
    }
}
