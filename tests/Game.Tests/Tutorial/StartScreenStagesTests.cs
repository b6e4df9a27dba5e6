using Korvane.Engine;
using Korvane.Game.Tests.UI;
using Korvane.Tutorial;
using Korvane.UI;
using Korvane.UI.Components;
using Korvane.UI.Components.Chests;
using Korvane.UI.Screens;
using Korvane.UI.Windows;
using SlotState = GameData.LockedChests.SlotData.SlotState;

namespace Korvane.Game.Tests.Tutorial;

/// <summary>
/// The start-page tutorials on the main scene, each alone: started once its condition holds, then
/// played through by tapping whatever it lifts above the blocker, until its stored flag is set.
/// </summary>
public sealed class StartScreenStagesTests : IDisposable
{
    private readonly MainSceneHost _main = new(sessions: 8);

    public void Dispose() => _main.Dispose();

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
}
