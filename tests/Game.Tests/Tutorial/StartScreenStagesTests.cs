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

    public static TheoryData<string, string, bool> Conditions => new()
    {
        // The tower: not before its round, nor at level 0 while the first level is dear; once built, whatever the balance.
        { nameof(TowerTutorial), "early", false },
        { nameof(TowerTutorial), "poor", false },
        { nameof(TowerTutorial), "built", true },
        // The king's gift waits for a chest other than the tutorial's.
        { nameof(KingChestTutorial), "tutorial chest", false },
        { nameof(KingChestTutorial), "common chest", true },
        // The helmet from the tutorial chest must be the player's.
        { nameof(CharactersScreenTutorial), "locked", false },
        { nameof(CharactersScreenTutorial), "unlocked", true },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void A_stage_waits_for_the_whole_of_its_condition(string name, string situation, bool starts)
    {
        using var main = new MainSceneHost(sessions: 8, startScreenStages: name);
        var manager = main.Game.Runtime.FindFirst<TutorialManager>()!;
        var price = (int)GameData.Tower.GetLevelUpgradePrice(0);
        switch (situation)
        {
            case "early":
                GameSettings.GameSessionsAmount = GameSettings.TowerUnlockRound - 1;
                GameData.Resources.Coins.Value = price * 2;
                break;
            case "poor":
                GameData.Resources.Coins.Value = price - 1;
                break;
            case "built":
                GameData.Tower.CurrentLevel.Value = 1;
                GameData.Resources.Coins.Value = 0;
                break;
            case "tutorial chest":
                GameData.LockedChests.TryAddChest(LockedChestRarity.Tutorial);
                break;
            case "common chest":
                GameData.LockedChests.TryAddChest(LockedChestRarity.Common);
                break;
            case "locked" or "unlocked":
                GameData.Tutorial.IsLockedChestsTutorialComplete = true;
                GameData.Characters.Unlock(GameSettings.CharacterIds.RedDragon);
                GameData.Tutorial.TutorialChestCharacterId = GameSettings.CharacterIds.PiggyBank;
                if (situation == "unlocked")
                    GameData.Characters.Unlock(GameSettings.CharacterIds.PiggyBank);
                break;
        }

        manager.TryLaunchStartScreenTutorial();

        Assert.Equal(starts, manager.StartScreenStages.Single()!.IsActive);
        Assert.Equal(starts, TutorialManager.IsBlockerShown);
    }

    [Fact]
    public void A_finished_quest_waits_while_the_game_over_pages_trip_to_the_quests_is_pending()
    {
        using var main = new MainSceneHost(sessions: 8, startScreenStages: nameof(QuestsTutorial));
        var manager = main.Game.Runtime.FindFirst<TutorialManager>()!;
        var stage = manager.StartScreenStages.Single()!;
        // The first visit lifts the quests button alone, without the veil.
        Assert.True(stage.IsActive);
        Assert.False(TutorialManager.IsBlockerShown);
        GameData.Tutorial.WasQuestHintShown = true;
        stage.IsActive = false;
        Arrange(nameof(QuestsTutorial));

        GameController._isStartSceneQuestsTutorial = true;
        manager.TryLaunchStartScreenTutorial();
        Assert.False(stage.IsActive);

        GameController._isStartSceneQuestsTutorial = false;
        manager.TryLaunchStartScreenTutorial();
        Assert.True(stage.IsActive);
        Assert.True(TutorialManager.IsBlockerShown);
    }

    public static TheoryData<string> DeadEnds => ["build buys nothing", "spell not owned", "skin already worn"];

    // Where the next element to lift would never show, the stage ends and the veil goes.
    [Theory]
    [MemberData(nameof(DeadEnds))]
    public void A_stage_whose_next_element_cannot_show_ends_instead_of_leaving_the_blocker_up(string situation)
    {
        var name = situation == "skin already worn" ? nameof(TowerSkinTutorial) : nameof(TowerTutorial);
        using var main = new MainSceneHost(sessions: 8, startScreenStages: name);
        var manager = main.Game.Runtime.FindFirst<TutorialManager>()!;
        var stage = manager.StartScreenStages.Single()!;
        var stone = Korvane.TowerComponents.TowerSkinsData.Data[0];
        var stoneParts = stone.RequiredCollectablePartsCount;
        try
        {
            switch (situation)
            {
                case "build buys nothing":
                    GameData.Resources.Coins.Value = (int)GameData.Tower.GetLevelUpgradePrice(0);
                    break;
                case "spell not owned":
                    // The page hands out the free spell when it is first built: it is taken back afterwards.
                    ScreensManager.OpenScreen(ScreenName.Tower, true);
                    main.Step(5);
                    GameData.Tower.CurrentLevel.Value = 1;
                    GameData.Tower.SetSpellLevel(SpellType.MagicSpear, 0);
                    ScreensManager.OpenScreen(ScreenName.Start, true);
                    main.Step(5);
                    break;
                case "skin already worn":
                    // Only the pagoda is complete, and it is on the tower already.
                    UiFixture.SetData(stone, "_requiredCollectablePartsCount", 1);
                    Arrange(nameof(TowerSkinTutorial));
                    GameData.Tower.SelectedSkinId = Korvane.TowerComponents.TowerSkinId.Pagoda;
                    break;
            }
            manager.TryLaunchStartScreenTutorial();
            Assert.True(stage.IsActive);

            for (var i = 0; i < 20 && stage.IsActive; i++)
                PressWhatIsAsked(main, manager, static lifted =>
                {
                    // The coins went elsewhere by the time the build is pressed.
                    if (lifted.SceneObject.Name == TowerTutorial.BuildTowerLevelButtonName)
                        GameData.Resources.Coins.Value = 0;
                });

            Assert.False(stage.IsActive);
            Assert.False(TutorialManager.IsBlockerShown);
            Assert.Null(manager.TopHighlighted());
            Assert.False(GameData.Tutorial.IsTowerTutorialComplete || GameData.Tutorial.IsTowerSkinTutorialComplete);
        }
        finally
        {
            UiFixture.SetData(stone, "_requiredCollectablePartsCount", stoneParts);
        }
    }

    // A second of play, then what a player who follows the tutorial presses: the lifted element, else a
    // hint's button or a window's close; a chest unlocking meanwhile needs its time to pass.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_opened_tutorial_chests_close_button_is_lifted_where_the_window_comes_to_rest(int width, int height)
    {
        using var main = new MainSceneHost(sessions: 8, startScreenStages: nameof(LockedChestTutorial));
        main.Game.Runtime.ScreenSize = new System.Numerics.Vector2(width, height);
        main.Step(10);
        var manager = main.Game.Runtime.FindFirst<TutorialManager>()!;
        GameData.LockedChests.TryAddChest(LockedChestRarity.Tutorial);
        GameData.Tutorial.IsFreeLockedChestUsed = true;
        GameData.LockedChests.Data[0].State.Value = GameData.LockedChests.SlotData.SlotState.Unlocked;
        // The window was seen once (its unlock was started there): it shrank away and pops in again from nothing.
        var window = WindowsManager.ChestWindow;
        window.DisplayOccupiedState(Korvane.LockedChests.LockedChestsDescriptions.Get(LockedChestRarity.Tutorial)!, null, null);
        main.Game.Host.RunSeconds(0.5f);
        window.Hide(false, null);
        main.Game.Host.RunSeconds(0.5f);
        // A frame that lands on the hide's last key leaves the panel at scale 0.
        window.Transform.Find("Panel")!.LocalScale = System.Numerics.Vector3.Zero;
        ScreensManager.CurrentScreen!.Show();
        manager.TryLaunchStartScreenTutorial();
        main.Game.Host.RunSeconds(1f);
        UiFixture.Tap(main.Game, manager.TopHighlighted()!);

        main.Game.Host.RunSeconds(3f);

        var close = RectTransform.Of(window.CloseButton!.SceneObject);
        Assert.True(window.IsShown);
        Assert.Same(close, manager.TopHighlighted());
        var rect = close.WorldRect;
        Assert.True(rect.Width > 40 && rect.Height > 40, $"{rect}");
        Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.XMax <= width && rect.YMax <= height, $"{rect} off a {width}x{height} screen");
        // The placeholder left in the window is where the button rests there.
        var inWindow = window.GetComponentsInChildren<RectTransform>(true).Single(r => r.SceneObject.Name == close.SceneObject.Name && !ReferenceEquals(r, close));
        Assert.Equal(inWindow.WorldRect.Center.X, rect.Center.X, 1);
        Assert.Equal(inWindow.WorldRect.Center.Y, rect.Center.Y, 1);

        UiFixture.Tap(main.Game, close);
        main.Step(60);
        Assert.False(window.IsShown);
        Assert.False(TutorialManager.IsBlockerShown);
        Assert.True(GameData.Tutorial.IsLockedChestsTutorialComplete);
    }

    private static void PressWhatIsAsked(MainSceneHost main, TutorialManager manager, Action<RectTransform>? beforeTap = null)
    {
        UnbiasedTime.TestShift += TimeSpan.FromSeconds(3);
        main.Game.Host.RunSeconds(1f);
        if (manager.TopHighlighted() is { } lifted)
        {
            beforeTap?.Invoke(lifted);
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
