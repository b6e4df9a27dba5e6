using Korvane.Engine;
using Korvane.Game.Tests.UI;
using Korvane.Objectives.Quests;
using Korvane.Tutorial;
using Korvane.UI;
using Korvane.UI.Windows;

namespace Korvane.Game.Tests.Tutorial;

/// <summary>
/// The start-page tutorials on the main scene, each alone in the manager's list: started once its
/// condition holds, then played through by tapping what it lifts above the blocker (and what a player
/// would press besides: a hint, a window's close) until its stored flag is set.
/// </summary>
public sealed class StartScreenStagesTests
{
    public static TheoryData<string> Stages =>
    [
        nameof(TowerTutorial), nameof(TowerSkinTutorial), nameof(CharactersScreenTutorial), nameof(FollowersTutorial),
        nameof(LockedChestTutorial), nameof(QuestsTutorial), nameof(KingChestTutorial),
    ];

    private static void Arrange(string stage)
    {
        switch (stage)
        {
            case nameof(TowerTutorial):
                GameData.Resources.Coins.Value = (int)GameData.Tower.GetLevelUpgradePrice(0) + 50;
                break;
            case nameof(TowerSkinTutorial):
                GameData.Tower.CurrentLevel.Value = 1;
                GameData.Tower.GetSkinData(Korvane.TowerComponents.TowerSkinId.Pagoda).CollectedPartsCount = 10;
                break;
            case nameof(CharactersScreenTutorial):
                GameData.Tutorial.IsLockedChestsTutorialComplete = true;
                GameData.Characters.Unlock(GameSettings.CharacterIds.PiggyBank);
                GameData.Tutorial.TutorialChestCharacterId = GameSettings.CharacterIds.PiggyBank;
                break;
            case nameof(FollowersTutorial):
                GameData.Followers.SetWasFollowerSaved(FollowerType.Princess, true);
                break;
            case nameof(LockedChestTutorial):
                GameData.LockedChests.TryAddChest(LockedChestRarity.Tutorial);
                break;
            case nameof(QuestsTutorial):
                // The tutorial quest is done by the time the hint has been read.
                var slot = GameData.Quests.Data[0];
                slot.ProgressCounter = QuestsDescriptions.GetDescription(slot.Id)!.RequiredCounterValue;
                break;
            case nameof(KingChestTutorial):
                GameData.LockedChests.TryAddChest(LockedChestRarity.Common);
                break;
        }
    }

    private static bool Flag(string stage) => stage switch
    {
        nameof(TowerTutorial) => GameData.Tutorial.IsTowerTutorialComplete,
        nameof(TowerSkinTutorial) => GameData.Tutorial.IsTowerSkinTutorialComplete,
        nameof(CharactersScreenTutorial) => GameData.Tutorial.IsHelmetsTutorialComplete,
        nameof(FollowersTutorial) => GameData.Tutorial.IsFollowersTutorialComplete,
        nameof(LockedChestTutorial) => GameData.Tutorial.IsLockedChestsTutorialComplete,
        nameof(QuestsTutorial) => GameData.Tutorial.IsQuestsTutorialComplete,
        nameof(KingChestTutorial) => GameSettings.KingChestsAmount.Value > 0,
        _ => throw new ArgumentOutOfRangeException(nameof(stage)),
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void A_stage_starts_at_its_condition_and_ends_with_its_flag_stored(string name)
    {
        using var main = new MainSceneHost(sessions: 8, startScreenStages: name);
        var manager = main.Game.Runtime.FindFirst<TutorialManager>()!;
        var stage = manager.StartScreenStages.Single()!;
        var done = new List<string>();
        TutorialStage.Done += s => done.Add(s.GetType().Name);

        Arrange(name);
        // Back on the start page, as after the round that met the condition.
        ScreensManager.CurrentScreen!.Show();
        manager.TryLaunchStartScreenTutorial();
        Assert.True(stage.IsActive);
        Assert.True(main.Game.LogSink.Contains(LogLevel.Info, TutorialManager.LaunchingStageMessage + name));

        for (var i = 0; i < 60 && (stage.IsActive || !Flag(name)); i++)
            PressWhatIsAsked(main, manager);

        Assert.True(Flag(name));
        Assert.False(stage.IsActive);
        Assert.False(TutorialManager.IsBlockerShown);
        Assert.Empty(main.Game.Errors);
        // The next launch attempt takes the finished stage out of the list and reports it.
        manager.TryLaunchStartScreenTutorial();
        Assert.Empty(manager.StartScreenStages);
        Assert.Equal([name], done);
    }

    // A second of play, then what a player who follows the tutorial presses: the lifted element, else a
    // hint's button or a window's close; a chest unlocking meanwhile needs its time to pass.
    private static void PressWhatIsAsked(MainSceneHost main, TutorialManager manager)
    {
        UnbiasedTime.TestShift += TimeSpan.FromSeconds(3);
        main.Game.Host.RunSeconds(1f);
        if (manager.TopHighlighted() is { } lifted)
        {
            UiFixture.Tap(main.Game, lifted);
            return;
        }
        if (main.Game.Runtime.FindFirst<QuestsTutorial>()?.AcceptHintButton is { } accept && accept.SceneObject.ActiveInHierarchy)
        {
            UiFixture.Tap(main.Game, accept);
            return;
        }
        foreach (var window in WindowsManager.Windows)
            if (window.IsShown && window.CloseButton is { } close && close.SceneObject.ActiveInHierarchy)
            {
                UiFixture.Tap(main.Game, close);
                return;
            }
    }
}
